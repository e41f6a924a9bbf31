#!/bin/sh
# Adds Fire and Ice to the desktop's application menu for this user: the icon and a menu entry that starts
# the game from this folder. Writes only under ~/.local/share (or $XDG_DATA_HOME); run it again after moving
# the folder. Remove with: rm ~/.local/share/applications/fire-and-ice.desktop
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
mkdir -p "$data/applications" "$data/icons/hicolor/256x256/apps"
cp "$here/fire-and-ice.png" "$data/icons/hicolor/256x256/apps/fire-and-ice.png"
# a desktop entry's Exec takes the program in double quotes, with " ` $ and \ escaped
exe=$(printf '%s' "$here/fire-and-ice" | sed 's/[\\"`$]/\\&/g')
sed "s|^Exec=.*|Exec=\"$(printf '%s' "$exe" | sed 's/[|&\\]/\\&/g')\"|" "$here/fire-and-ice.desktop" > "$data/applications/fire-and-ice.desktop"
echo "added Fire and Ice to the menu ($data/applications/fire-and-ice.desktop)"
