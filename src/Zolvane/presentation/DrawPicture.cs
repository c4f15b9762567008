using System.Numerics;
using Zolvane.Engine;
using Zolvane.Foundation;

namespace Zolvane.Presentation;

/// <summary>
/// A scratch card: the pointer paints the sprite's texture in place with <see cref="Pen_Colour"/> (transparent
/// by default, uncovering what lies behind). When a press ends with at most <see cref="ClearRatio"/> of the
/// pixels untouched, the card is filled, hidden, and the scripts' <c>SceneManager.GameComplete()</c> is called.
/// Pixel arrays run row by row from the bottom-left pixel.
/// </summary>
public sealed class DrawPicture : Behaviour
{
    public const string ScriptModule = "SceneManager";
    public const string ScriptFunction = "GameComplete";

    /// <summary>Turns the pointer into a world point; without one the card does nothing.</summary>
    public Camera? DrawCam;

    public float ClearRatio = 0.2f;
    public Color Pen_Colour = new(1f, 1f, 1f, 0f);

    /// <summary>Pen radius in pixels.</summary>
    public int Pen_Width = 20;

    /// <summary>Layers on which a 2D collider must lie under the pointer for painting.</summary>
    public int Drawing_Layers;

    [NonCloned] public Sprite? drawable_sprite;
    [NonCloned] public Texture2D? drawable_texture;
    [NonCloned] public Color32[] clean_colours_array = [];
    [NonCloned] public Color32[] cur_colors = [];

    /// <summary>The pixels after the last paint; null until the first paint.</summary>
    [NonCloned] public Color32[]? testcolors;

    /// <summary>Centre of the stroke's last dab in pixels; (0, 0) for no stroke yet.</summary>
    [NonCloned] public Vector2 previous_drag_position;
    [NonCloned] public bool mouse_was_previously_held_down;
    [NonCloned] public bool no_drawing_on_current_drag;

    // The card reports its end once; a filled card shown again must not report it at every release.
    [NonCloned] private bool m_Completed;

    protected override void Awake()
    {
        drawable_sprite = GetComponent<SpriteRenderer>()?.sprite;
        drawable_texture = drawable_sprite?.texture;
        if (drawable_texture == null)
        {
            EngineRuntime.Require().Log.Error($"DrawPicture on '{name}' has no sprite texture to paint; it stays idle");
            return;
        }
        clean_colours_array = new Color32[drawable_texture.width * drawable_texture.height];
        ReadPixels(clean_colours_array);
        cur_colors = new Color32[clean_colours_array.Length];
    }

    protected override void Update()
    {
        if (DrawCam == null || drawable_texture == null) return;
        bool held = Input.GetMouseButton(0);
        if (!held)
        {
            previous_drag_position = Vector2.Zero;
            no_drawing_on_current_drag = false;
            if (mouse_was_previously_held_down && !m_Completed && ClearRatio * clean_colours_array.Length >= GetAllPoint())
            {
                m_Completed = true;
                SetAllPixel();
                Util.CallMethod(ScriptModule, ScriptFunction);
            }
        }
        else if (!no_drawing_on_current_drag)
        {
            var w = DrawCam.ScreenToWorldPoint(Input.mousePosition);
            var point = new Vector2(w.X, w.Y);
            if (Physics2D.OverlapPoint(point, Drawing_Layers) != null)
            {
                ChangeColourAtPoint(point);
            }
            else
            {
                previous_drag_position = Vector2.Zero;
                if (!mouse_was_previously_held_down) no_drawing_on_current_drag = true;
            }
        }
        mouse_was_previously_held_down = held;
    }

    protected override void OnDestroy()
    {
        if (drawable_texture == null) return;
        drawable_texture.SetPixels32(clean_colours_array);
        drawable_texture.Apply();
    }

    /// <summary>Paints at a world point: a dab, or a line of dabs from the stroke's last one.</summary>
    public void ChangeColourAtPoint(Vector2 world_point)
    {
        if (drawable_sprite == null || drawable_texture == null) return;
        var local = transform.InverseTransformPoint(new Vector3(world_point, 0f));
        float w = drawable_sprite.rect.width, h = drawable_sprite.rect.height;
        float boundsWidth = drawable_sprite.worldSize.X;
        if (boundsWidth <= 0f) return;
        float s = w / boundsWidth;
        var pixel = new Vector2(MathF.Round(w / 2f + local.X * s), MathF.Round(h / 2f + local.Y * s));

        ReadPixels(cur_colors);
        if (previous_drag_position == Vector2.Zero) MarkPixelsToColour(pixel, Pen_Width, Pen_Colour);
        else ColourBetween(previous_drag_position, pixel);
        ApplyMarkedPixelChanges();
        previous_drag_position = pixel;
    }

    /// <summary>Dabs from <paramref name="start_point"/> to <paramref name="end_point"/>, one a pixel of distance.</summary>
    public void ColourBetween(Vector2 start_point, Vector2 end_point)
    {
        float distance = Vector2.Distance(start_point, end_point);
        if (distance <= 0f)
        {
            MarkPixelsToColour(start_point, Pen_Width, Pen_Colour);
            return;
        }
        float step = 1f / distance;
        for (float t = 0f; t <= 1f; t += step)
            MarkPixelsToColour(Vector2.Lerp(start_point, end_point, t), Pen_Width, Pen_Colour);
    }

    /// <summary>One round dab of radius <paramref name="pen_thickness"/>, cut at the picture's edges.</summary>
    public void MarkPixelsToColour(Vector2 center_pixel, int pen_thickness, Color color_of_pen)
    {
        if (drawable_sprite == null) return;
        int cx = (int)center_pixel.X, cy = (int)center_pixel.Y;
        int width = (int)drawable_sprite.rect.width;
        int r2 = pen_thickness * pen_thickness;
        Color32 pen = color_of_pen;
        for (int i = cx - pen_thickness; i <= cx + pen_thickness; i++)
        {
            if (i < 0 || i >= width) continue; // no wrap into the neighbouring row
            for (int j = cy - pen_thickness; j <= cy + pen_thickness; j++)
                if ((i - cx) * (i - cx) + (j - cy) * (j - cy) < r2) MarkPixelToChange(i, j, pen);
        }
    }

    public void MarkPixelToChange(int x, int y, Color32 color)
    {
        if (drawable_sprite == null) return;
        long index = (long)y * (int)drawable_sprite.rect.width + x;
        if (index < 0 || index >= cur_colors.Length) return;
        cur_colors[index] = color;
    }

    /// <summary>Writes <see cref="cur_colors"/> into the texture and refreshes <see cref="testcolors"/>.</summary>
    public void ApplyMarkedPixelChanges()
    {
        if (drawable_texture == null) return;
        drawable_texture.SetPixels32(cur_colors);
        drawable_texture.Apply();
        testcolors ??= new Color32[cur_colors.Length];
        ReadPixels(testcolors);
    }

    /// <summary>The number of pixels still as they were when the card woke (all of them before the first paint).</summary>
    public int GetAllPoint()
    {
        if (testcolors == null) return clean_colours_array.Length;
        int n = 0;
        for (int i = 0; i < testcolors.Length; i++)
            if (testcolors[i] == clean_colours_array[i]) n++;
        return n;
    }

    /// <summary>Fills the whole picture with the pen colour and hides the card.</summary>
    public void SetAllPixel()
    {
        if (drawable_texture != null)
        {
            Array.Fill(cur_colors, (Color32)Pen_Colour);
            drawable_texture.SetPixels32(cur_colors);
            drawable_texture.Apply();
        }
        gameObject.SetActive(false);
    }

    /// <summary>Puts back the pixels the card woke with.</summary>
    public void ResetPixel()
    {
        if (drawable_texture == null) return;
        drawable_texture.SetPixels32(clean_colours_array);
        drawable_texture.Apply();
    }

    /// <summary>Paints a square of side 2 × <paramref name="pen_thickness"/> + 1 straight into the texture.</summary>
    public void ColourPixels(Vector2 center_pixel, int pen_thickness, Color color_of_pen)
    {
        if (drawable_texture == null) return;
        int cx = (int)center_pixel.X, cy = (int)center_pixel.Y;
        for (int x = cx - pen_thickness; x <= cx + pen_thickness; x++)
            for (int y = cy - pen_thickness; y <= cy + pen_thickness; y++)
                drawable_texture.SetPixel(x, y, color_of_pen);
        drawable_texture.Apply();
    }

    // The texture's pixels, bottom row first, into an array of the texture's size; no allocation.
    private void ReadPixels(Color32[] into)
    {
        var tex = drawable_texture!;
        var raw = tex.RawPixels;
        int w = tex.width, h = tex.height;
        for (int row = 0; row < h; row++)
            raw.Slice((h - 1 - row) * w, w).CopyTo(into.AsSpan(row * w, w));
    }
}
