/*
 * Composes one fixed scene on a canvas and returns it. Two local helpers do the placing in world
 * units: Put centres a single sprite on a point, and Tiled fills a rectangle from its lower-left
 * corner. Both fetch sprites through the caching function S and flip y, because the world counts
 * upwards and the canvas downwards. Later calls draw over earlier ones, so the order of the calls
 * is the layering.
 */
namespace AssetGen;

/// <summary>A mock level view built from the sprites at their true scale, to judge how the pieces look together.</summary>
public static class Preview
{
    private const int U = Catalog.PixelsPerUnit;

    public static Canvas Render()
    {
        var defs = Catalog.All().ToDictionary(d => d.Name);
        var cache = new Dictionary<string, Canvas>();
        // Renders a sprite on first use and keeps it, so repeated pieces such as the chain cost
        // one rendering. A name missing from the catalogue throws.
        Canvas S(string n) => cache.TryGetValue(n, out var c) ? c : cache[n] = defs[n].Render();
        var view = new Canvas(1229, 691);
        // world (x right, y up) in units to pixels, the view's lower-left at (0, 0)
        void Put(string name, float x, float y, float w = 0, float h = 0)
        {
            var s = S(name);
            float pw = w > 0 ? w * U : s.W, ph = h > 0 ? h * U : s.H;
            // Draw gets a single scale, taken from the width; ph only sets the vertical centring,
            // so w and h need to keep the sprite's proportions.
            view.Draw(s, x * U - pw / 2, view.H - y * U - ph / 2, pw / s.W);
        }
        void Tiled(string name, float x0, float y0, float x1, float y1)
        {
            var s = S(name);
            float tw = s.W / (float)U, th = s.H / (float)U;
            // Tiles are drawn whole, so the last may reach past x1 or y1. The small tolerance
            // stops rounding from adding a row: a y of 1.4999 against a y1 of 1.5 ends the loop.
            for (float y = y0; y < y1 - 1e-3f; y += th)
                for (float x = x0; x < x1 - 1e-3f; x += tw)
                    view.Draw(s, x * U, view.H - (y + th) * U);
        }
        Tiled("bg_temple_brown", 0, 0, 20, 12);
        Tiled("ground", 0, 0, 20, 1.5f);
        // The strip starts 0.375 units below the ground's upper edge and comes after the ground,
        // so it covers it.
        Tiled("ground_top", 0, 1.5f - 0.375f, 20, 1.5f);
        // a water pool and a poison pool cut into the floor
        Tiled("hazard_water", 5, 1f, 7, 1.25f);
        Tiled("hazard_water_top", 5, 1.25f, 7, 1.5f);
        Tiled("hazard_black", 10, 1f, 12, 1.25f);
        Tiled("hazard_black_top", 10, 1.25f, 12, 1.5f);
        Tiled("hazard_fire", 14, 1f, 16, 1.25f);
        // This range ends at 1.625, so it reaches 0.125 units above the floor, unlike the two
        // pools before it.
        Tiled("hazard_fire_top", 14, 1.25f, 16, 1.625f);
        // an upper ledge with snow and ice
        Tiled("ground", 2, 5, 10, 6);
        Tiled("ground_top", 2, 6 - 0.375f, 10, 6);
        Tiled("snow", 3, 6, 5, 6.25f);
        Tiled("snow_top", 3, 6.25f, 5, 6.5f);
        Tiled("freeze", 6, 6, 8, 6.25f);
        Tiled("freeze_top", 6, 6.25f, 8, 6.5f);
        Put("slope_right", 11, 2);
        Tiled("wall", 17.5f, 1.5f, 19.5f, 7.5f);
        Put("door_fire_closed", 14, 7.375f);
        Put("door_ice_open", 16, 7.375f);
        Tiled("ground", 12.5f, 5.5f, 17.5f, 6.5f);
        Put("box", 8.5f, 2);
        Put("button_base", 3, 1.625f);
        Put("button_knob", 3, 1.78f);
        Put("gate", 9.8f, 3.5f);
        Put("lever_base", 1.2f, 6.25f);
        Put("lever_stick", 1.35f, 6.8f);
        Put("platform", 11, 4.2f);
        // Links go at 9.8, 9.3 and so on down to 7.3, six in all; the next step, 6.8, is where the
        // head is put.
        for (float y = 9.8f; y > 6.9f; y -= 0.5f) Put("chain", 4, y);
        Put("chain_head", 4, 6.8f);
        Put("beam_source", 0.5f, 8.5f);
        Put("mirror", 9, 8.5f);
        Put("receiver", 12.5f, 9.5f);
        Put("pushpad", 18.5f, 7.6f);
        Tiled("pushpad_air", 18, 7.7f, 19, 9.7f);
        Put("diamond_red", 6, 3);
        Put("diamond_blue", 7, 3);
        Put("diamond_white", 4, 7.2f);
        // characters: centre 0.5 above the feet
        float fx = 2, fy = 2;
        // The glow goes first so that body and head lie over it.
        Put("fire_glow", fx, fy);
        Put("fire_body", fx, fy - 0.27f);
        Put("fire_head_idle_0", fx, fy + 0.28f);
        Put("ice_glow", 13, 2);
        Put("ice_head_run_1", 13, 2);
        Put("fire_vic_3", 15, 7);
        Put("ui_btn_pause", 18.5f, 10);
        Put("ui_btn_left", 1.2f, 1, 1.4f, 1.4f);
        Put("ui_btn_right", 2.8f, 1, 1.4f, 1.4f);
        Put("ui_btn_jump", 18, 1, 1.4f, 1.4f);
        Put("ui_btn_swap", 16.4f, 1, 1.2f, 1.2f);
        Put("ui_indicator_fire", 0.6f, 10.2f);
        return view;
    }
}
