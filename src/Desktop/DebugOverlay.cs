/*
 * Draws debugging marks for a scene in the space of the given view. For each live, active object
 * Draw outlines the sprite if there is one, lets ColliderShapes add the collider lines, and puts a
 * cross on the origin. Visible is only a switch for the host, which tests it before calling Draw;
 * Draw itself does not look at it.
 */
using System.Numerics;
using Engine.Drawing;
using Engine.Scenes;
using Raylib_cs;

namespace Desktop;

/// <summary>The F3 overlay: every object's origin, the outline of each sprite and the shapes of colliders, over the world.</summary>
public sealed class DebugOverlay
{
    private const float CrossPixels = 8f;
    private const float OutlinePixels = 2f;
    private static readonly Color OriginColor = new(255, 255, 255, 200);
    private static readonly Color SpriteColor = new(255, 220, 0, 160);
    private readonly TextDrawer _text;

    public DebugOverlay(TextDrawer text) { _text = text; }

    public bool Visible { get; set; }

    public void Draw(Scene scene, WorldView view)
    {
        var objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            // Objects waiting to be destroyed are still in the list, so they are skipped here
            // along with inactive ones.
            if (o.DestroyPending || !o.ActiveInHierarchy) continue;
            var t = o.Transform;
            var p = view.ToScreen(t.Position);
            if (o.TryGet<SpriteRenderer>(out var sr))
            {
                // the sprite's corners through its transform, so a turned sprite shows a turned outline
                var h = sr.size / 2f;
                // The four corners go round in order, so each line below is one side; a size of
                // (2, 1) gives corners at 1 and 0.5 either side of the origin.
                var a = view.ToScreen(t.TransformPoint(new Vector3(-h.X, -h.Y, 0)));
                var b = view.ToScreen(t.TransformPoint(new Vector3(h.X, -h.Y, 0)));
                var c = view.ToScreen(t.TransformPoint(new Vector3(h.X, h.Y, 0)));
                var d = view.ToScreen(t.TransformPoint(new Vector3(-h.X, h.Y, 0)));
                Raylib.DrawLineEx(a, b, OutlinePixels, SpriteColor); Raylib.DrawLineEx(b, c, OutlinePixels, SpriteColor);
                Raylib.DrawLineEx(c, d, OutlinePixels, SpriteColor); Raylib.DrawLineEx(d, a, OutlinePixels, SpriteColor);
            }
            ColliderShapes.Draw(o, view);
            // Drawn after the outlines so the cross stays on top of this object's lines; its arms
            // are added after ToScreen, so the object's scale does not change them.
            Raylib.DrawLineV(p - new Vector2(CrossPixels, 0), p + new Vector2(CrossPixels, 0), OriginColor);
            Raylib.DrawLineV(p - new Vector2(0, CrossPixels), p + new Vector2(0, CrossPixels), OriginColor);
        }
        _text.Draw("F3 overlay", new Vector2(12, 12), 28, OriginColor);
    }
}
