/*
 * Writes the engine's object tree as indented JSON and works out the box an object covers on
 * screen. Save and ToJson both go through Write, which walks the engine's roots while WriteObject
 * recurses into children, sharing one StringBuilder for the current path. A box takes two stages:
 * TryBox unites the extents of the object's own components, then TryScreenRect turns them into
 * pixels; TryGetPixelRect runs the same stages without JSON. Nothing is kept between calls and
 * live objects are read directly, so the result reflects the moment of the call.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Velmora.Platform;

/// <summary>
/// The objects of the running engine as JSON, for looking at a frame from outside: every object depth
/// first (roots in creation order, children in order) with its path, active flags, world position, the box
/// its renderers and colliders cover, its component types and the text of its text components.
/// </summary>
public static class SceneDump
{
    // Text is measured by the window's font, which the core does not have: the box assumes an average
    // Latin glyph of this many line heights.
    const float TextAdvance = 0.6f;

    /// <summary>Writes the dump to <paramref name="path"/>; false (logged) when it cannot be written.</summary>
    public static bool Save(string path, int frame)
    {
        try
        {
            string full = Path.GetFullPath(path);
            string? folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            // FileMode.Create replaces an earlier dump at this path. The using scope closes the
            // file before success is logged, so an error while closing still reaches the catch.
            using (var stream = new FileStream(full, FileMode.Create, FileAccess.Write)) Write(stream, frame);
            Log.Info("Scene dump saved: \"" + path + "\" (frame " + frame + ").");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Only the exception kinds in the filter become a false result; others, such as an
            // InvalidOperationException, pass to the caller.
            Log.Error("Scene dump \"" + path + "\" could not be saved: " + e.Message);
            return false;
        }
    }

    /// <summary>The dump as a string.</summary>
    public static string ToJson(int frame)
    {
        using var buffer = new MemoryStream();
        // Write disposes its JSON writer before returning, which flushes it, so the buffer is
        // complete here.
        Write(buffer, frame);
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// The caller keeps ownership of the stream, since disposing the writer only flushes it. The
    /// frame number is just a label in the output and selects nothing.
    /// </summary>
    public static void Write(Stream stream, int frame)
    {
        // Read by people and scripts, never embedded in a page: markup characters stay as they are.
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        w.WriteStartObject();
        w.WriteNumber("frame", frame);
        w.WriteNumber("time", Math.Round(Time.unscaledTime, 4));
        w.WriteString("scene", SceneManager.GetActiveScene().name);
        w.WriteStartArray("screen");
        w.WriteNumberValue(Screen.width);
        w.WriteNumberValue(Screen.height);
        w.WriteEndArray();
        w.WriteStartArray("objects");
        IReadOnlyList<GameObject> roots = Engine.Current.Roots;
        var path = new StringBuilder(128);
        for (int i = 0; i < roots.Count; i++)
        {
            // The flag is set when the destroy is carried out, so an object merely queued by
            // Destroy is still listed.
            if (roots[i].destroyed) continue;
            WriteObject(w, roots[i], path);
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    static void WriteObject(Utf8JsonWriter w, GameObject go, StringBuilder path)
    {
        // On entry the builder holds the parent's path. With "Menu" in it, keep is 4, the child
        // "Play" makes it "Menu/Play", and the last line cuts it back to "Menu" for the next
        // sibling.
        int keep = path.Length;
        if (keep > 0) path.Append('/');
        path.Append(go.name);
        w.WriteStartObject();
        w.WriteString("path", path.ToString());
        w.WriteString("scene", go.keepAcrossLoads ? "DontDestroyOnLoad" : go.scene?.name ?? "");
        w.WriteBoolean("active", go.activeInHierarchy);
        w.WriteBoolean("activeSelf", go.activeSelf);
        // Written only when true, so readers must take a missing key as false.
        if (ReferenceEquals(KeyFocus.current, go)) w.WriteBoolean("focused", true);
        Vector3 p = go.transform.position;
        WriteVector(w, "position", p.x, p.y, p.z);
        bool onCanvas = Canvas.ScreenCanvasOf(go) is not null;
        // Marks center and size as canvas units; without this key they are world units.
        if (onCanvas) w.WriteString("space", "canvas");
        if (TryBox(go, out float x0, out float y0, out float x1, out float y1))
        {
            WriteVector(w, "center", (x0 + x1) * 0.5f, (y0 + y1) * 0.5f);
            WriteVector(w, "size", x1 - x0, y1 - y0);
            if (TryScreenRect(go, x0, y0, x1, y1, out float left, out float top, out float right, out float bottom))
                WriteVector(w, "rect", left, top, right - left, bottom - top);
        }
        w.WriteStartArray("components");
        List<Component> list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is Transform || list[i].destroyed) continue;
            w.WriteStringValue(list[i].GetType().Name);
        }
        w.WriteEndArray();
        // Stops at the first live text component, because a second would repeat the "text" key in
        // the same JSON object.
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is TextRenderer t && !t.destroyed) { w.WriteString("text", t.displayedText); break; }
        }
        // Closed before the children are written, so the objects array is flat and only the path
        // shows the nesting.
        w.WriteEndObject();
        Transform tr = go.transform;
        for (int i = 0; i < tr.childCount; i++)
        {
            GameObject child = tr.GetChild(i).gameObject;
            if (!child.destroyed) WriteObject(w, child, path);
        }
        path.Length = keep;
    }

    /// <summary>
    /// What the object's renderers and colliders cover, in picture pixels (origin top-left): the rect a dump
    /// gives it. False when it shows nothing or no camera sees it.
    /// </summary>
    public static bool TryGetPixelRect(GameObject go, out Rect rect)
    {
        rect = default;
        if (!TryBox(go, out float x0, out float y0, out float x1, out float y1)) return false;
        if (!TryScreenRect(go, x0, y0, x1, y1, out float left, out float top, out float right, out float bottom)) return false;
        rect = new Rect(left, top, right - left, bottom - top);
        return true;
    }

    /// <summary>The union of what the object's renderers and colliders cover (world or canvas units).</summary>
    static bool TryBox(GameObject go, out float x0, out float y0, out float x1, out float y1)
    {
        // Starts as an inside-out box that the first point collapses onto itself. If nothing is
        // added, x0 stays above x1 and the final test returns false; a single point passes as a
        // box of zero size.
        x0 = y0 = float.PositiveInfinity;
        x1 = y1 = float.NegativeInfinity;
        List<Component> list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            switch (list[i])
            {
                case SpriteRenderer s: Add(s.bounds, ref x0, ref y0, ref x1, ref y1); break;
                case Collider2D c: Add(c.bounds, ref x0, ref y0, ref x1, ref y1); break;
                case Image img: AddImage(img, ref x0, ref y0, ref x1, ref y1); break;
                case LineRenderer line: AddLine(line, ref x0, ref y0, ref x1, ref y1); break;
                case TextRenderer text: AddText(text, ref x0, ref y0, ref x1, ref y1); break;
            }
        }
        return x0 <= x1 && y0 <= y1;
    }

    static void Add(Bounds b, ref float x0, ref float y0, ref float x1, ref float y1)
    {
        Vector3 lo = b.min, hi = b.max;
        AddPoint(lo.x, lo.y, ref x0, ref y0, ref x1, ref y1);
        AddPoint(hi.x, hi.y, ref x0, ref y0, ref x1, ref y1);
    }

    static void AddPoint(float x, float y, ref float x0, ref float y0, ref float x1, ref float y1)
    {
        // MathF.Min and Max return NaN if either argument is NaN, so one such point would spoil
        // the whole union.
        if (float.IsNaN(x) || float.IsNaN(y)) return;
        x0 = MathF.Min(x0, x); y0 = MathF.Min(y0, y);
        x1 = MathF.Max(x1, x); y1 = MathF.Max(y1, y);
    }

    static void AddLocalRect(Matrix2D m, float lx0, float ly0, float lx1, float ly1, ref float x0, ref float y0, ref float x1, ref float y1)
    {
        // Rotation can make any corner the extreme one. A square from (-1,-1) to (1,1) turned 45
        // degrees puts those two corners at x = 0, while the other two give its real width of
        // about 2.83.
        Vector2 a = m.MultiplyPoint(new Vector2(lx0, ly0)), b = m.MultiplyPoint(new Vector2(lx1, ly0));
        Vector2 c = m.MultiplyPoint(new Vector2(lx1, ly1)), d = m.MultiplyPoint(new Vector2(lx0, ly1));
        AddPoint(a.x, a.y, ref x0, ref y0, ref x1, ref y1);
        AddPoint(b.x, b.y, ref x0, ref y0, ref x1, ref y1);
        AddPoint(c.x, c.y, ref x0, ref y0, ref x1, ref y1);
        AddPoint(d.x, d.y, ref x0, ref y0, ref x1, ref y1);
    }

    static void AddImage(Image img, ref float x0, ref float y0, ref float x1, ref float y1)
    {
        Vector2 s = img.drawnSize;
        if (s.x == 0f && s.y == 0f) return;
        // The pivot is a fraction of the size: 100 by 40 with pivot (0.5, 0) spans x -50 to 50 and
        // y 0 to 40.
        float lx0 = -img.pivot.x * s.x, ly0 = -img.pivot.y * s.y;
        AddLocalRect(img.transform.localToWorldMatrix, lx0, ly0, lx0 + s.x, ly0 + s.y, ref x0, ref y0, ref x1, ref y1);
    }

    static void AddLine(LineRenderer line, ref float x0, ref float y0, ref float x1, ref float y1)
    {
        int n = line.positionCount;
        if (n == 0) return;
        Matrix2D m = line.transform.localToWorldMatrix;
        float half = 0f;
        for (int i = 0; i < n; i++)
        {
            Vector3 q = line.GetPosition(i);
            Vector2 p = line.useWorldSpace ? new Vector2(q.x, q.y) : m.MultiplyPoint(new Vector2(q.x, q.y));
            // Keeps half of the largest width sampled at the points; three points sample at 0, 0.5
            // and 1. A single point uses 0 to avoid dividing zero by zero.
            half = MathF.Max(half, line.WidthAt(n == 1 ? 0f : (float)i / (n - 1)) * 0.5f);
            AddPoint(p.x, p.y, ref x0, ref y0, ref x1, ref y1);
        }
        if (x0 > x1) return;
        x0 -= half; y0 -= half; x1 += half; y1 += half;
    }

    static void AddText(TextRenderer text, ref float x0, ref float y0, ref float x1, ref float y1)
    {
        string s = text.displayedText;
        if (s.Length == 0) return;
        int longest = 0, run = 0;
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i] == '\n') { longest = Math.Max(longest, run); run = 0; }
            else run++;
        }
        // The last line has no newline after it, so it is counted here: "ab\ncdef" gives 2 in the
        // loop and 4 now.
        longest = Math.Max(longest, run);
        float line = text.characterSize;
        float width = longest * line * TextAdvance;
        // The first line counts in full and spacing scales only the later ones: size 2, two lines
        // and spacing 1 give 4.
        float height = line * (1 + (text.lineCount - 1) * text.lineSpacing);
        // Relies on the anchor values running left to right, then top to bottom. Value 5 is row 1,
        // column 2: the text is centred vertically and ends at the origin, so width 4.8 and height
        // 4 span x -4.8 to 0 and y -2 to 2.
        int row = (int)text.anchor / 3, column = (int)text.anchor % 3;
        float top = row == 0 ? 0 : row == 1 ? height * 0.5f : height;
        float left = column == 0 ? 0 : column == 1 ? -width * 0.5f : -width;
        AddLocalRect(text.transform.localToWorldMatrix, left, top - height, left + width, top, ref x0, ref y0, ref x1, ref y1);
    }

    /// <summary>The box in picture pixels (origin top-left), through the object's canvas or the main camera.</summary>
    static bool TryScreenRect(GameObject go, float x0, float y0, float x1, float y1, out float left, out float top, out float right, out float bottom)
    {
        left = top = right = bottom = 0;
        // An object under a screen canvas is projected through it even when a main camera exists.
        Canvas? canvas = Canvas.ScreenCanvasOf(go);
        RenderContext ctx;
        if (canvas is not null) ctx = new RenderContext(canvas, null!, 0);
        else if (Camera.main is Camera cam) ctx = new RenderContext(cam, null!, 0);
        else return false;
        float z = go.transform.position.z;
        Vector2 a = ctx.ToPixels(new Vector2(x0, y0), z), b = ctx.ToPixels(new Vector2(x1, y1), z);
        // Sorting the corners keeps width and height from going negative when the projection flips
        // an axis, as with y up in the box and down in pixels. Nothing is clipped here to the
        // picture's edges.
        left = MathF.Min(a.x, b.x); right = MathF.Max(a.x, b.x);
        top = MathF.Min(a.y, b.y); bottom = MathF.Max(a.y, b.y);
        return true;
    }

    static void WriteVector(Utf8JsonWriter w, string name, params ReadOnlySpan<float> values)
    {
        w.WriteStartArray(name);
        for (int i = 0; i < values.Length; i++)
        {
            float v = values[i];
            // Utf8JsonWriter throws on NaN and infinity, so these become null and the array keeps
            // its length.
            if (float.IsFinite(v)) w.WriteNumberValue(Math.Round(v, 4));
            else w.WriteNullValue();
        }
        w.WriteEndArray();
    }
}
