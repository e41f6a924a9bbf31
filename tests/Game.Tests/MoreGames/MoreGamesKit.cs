using System.Buffers.Binary;
using System.Numerics;
using Engine.Animation;
using Engine.Scenes;
using Engine.UI;
using Game.Tests.Menus;

namespace Game.Tests.MoreGames;

/// <summary>Pieces shared by the more-games tests: an item template, profile objects and tiny pictures.</summary>
internal static class MoreGamesKit
{
    public static SceneObject Template(Scene s, string sprite = "template_icon")
    {
        var tpl = s.Obj("item template", active: false);
        var rt = tpl.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(150, 150);
        var item = tpl.AddComponent<itemMoreGame>();
        item._rect = rt;
        item._img = tpl.AddComponent<Image>();
        item._img.sprite = sprite;
        item._ani = tpl.AddComponent<Animator>();
        return tpl;
    }

    public static RectTransform Rect(Scene s, string name, Vector2 size, SceneObject? parent = null)
    {
        var rt = s.Obj(name, parent: parent).AddComponent<RectTransform>();
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>The first bytes of a PNG of the given size: enough for the size to be read.</summary>
    public static byte[] Png(int width, int height)
    {
        var b = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(b, 0);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), height);
        b[24] = 8; b[25] = 6;
        return b;
    }

    /// <summary>The first bytes of a JPEG: start of image, then a baseline frame header.</summary>
    public static byte[] Jpeg(int width, int height)
    {
        var b = new List<byte> { 0xFF, 0xD8, 0xFF, 0xE0, 0, 16 };
        b.AddRange(new byte[14]);
        b.AddRange(new byte[] { 0xFF, 0xC0, 0, 17, 8, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 3 });
        b.AddRange(new byte[9]);
        return b.ToArray();
    }
}
