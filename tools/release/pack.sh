#!/usr/bin/env bash
# Builds the self-contained release folders of the game for Linux, Windows and macOS (Intel and Apple silicon) and
# packs each as an archive named with the game's version: out/release/fire-and-ice-<version>-<system>.tar.gz (.zip
# for Windows). Each build runs in its own folder under out/release/.build, so the repository's own build (the one
# `dotnet run` and the tests use) is never touched. Usage: tools/release/pack.sh [OUT_FOLDER] [RID ...]
set -euo pipefail
cd "$(dirname "$0")/../.."
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -n 1)
[ -n "$version" ] || { echo "no <Version> in Directory.Build.props" >&2; exit 1; }
out=${1:-out/release}
shift || true
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-x64 osx-arm64)
mkdir -p "$out"
out=$(cd "$out" && pwd)

pack_zip() { # folder-name archive
  if command -v zip >/dev/null 2>&1; then zip -qr9 "$2" "$1"
  else python3 -c 'import shutil,sys; shutil.make_archive(sys.argv[1][:-4], "zip", ".", sys.argv[2])' "$2" "$1"; fi
}

for rid in "${rids[@]}"; do
  name="fire-and-ice-$version-$rid"
  rm -rf "${out:?}/$name"
  echo "building $name"
  dotnet publish src/Desktop -c Release -r "$rid" -o "$out/$name" --artifacts-path "$out/.build/$rid" -nologo -v q
  case "$rid" in
    win-*) archive="$name.zip"; rm -f "$out/$archive"; (cd "$out" && pack_zip "$name" "$archive") ;;
    *)     archive="$name.tar.gz"; rm -f "$out/$archive"; tar -C "$out" -czf "$out/$archive" "$name" ;;
  esac
  printf '%-40s %6s MB packed, %6s MB unpacked\n' "$archive" \
    "$(awk -v b="$(stat -c %s "$out/$archive")" 'BEGIN { printf "%.1f", b / 1048576 }')" \
    "$(du -sm "$out/$name" | cut -f1)"
done
