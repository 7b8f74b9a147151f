/*
 * Turns a comic description in JSON into a Comic with its panels, layers and camera views,
 * checking each value as it is read. ComicReader.Read opens the document, fills the comic's own
 * settings and calls ReadPanel for each panel, which calls ReadView for the camera. They read
 * through Fields, a wrapper that knows its place in the document, so an error names the file and
 * the full path of the field. The first wrong value ends the reading with a ComicFileException.
 * Order matters in places: the size comes before the panels, because layer heights and camera
 * centres are checked against it.
 */
using System.Globalization;
using System.Text.Json;

namespace ClipTool;

/// <summary>A broken comic description or music recipe: the message names the file and the field or line.</summary>
public sealed class ComicFileException : Exception
{
    public ComicFileException(string message) : base(message) { }
}

/// <summary>One comic: its frame, its music and its panels in order.</summary>
public sealed class Comic
{
    /// <summary>The clip's name in the clip bundle: the file name without ".comic.json".</summary>
    public string Name;
    public string SourcePath;
    public int Width = 960, Height = 540;
    public double Fps = 12;
    /// <summary>The music recipe's full path, or null for a silent clip.</summary>
    public string MusicPath;
    public double MusicVolume = 1;
    public CaptionStyle Caption = new();
    public List<Panel> Panels = new();

    /// <summary>
    /// Summed again on each access, so it follows changes to Panels; keep it out of tight loops.
    /// </summary>
    public double Duration => Panels.Sum(p => p.Duration);
}

/// <summary>How captions look: a rounded box at the bottom of the frame with large dark letters.</summary>
public sealed class CaptionStyle
{
    public float FontSize = 36, MinFontSize = 26;
    public string Font = "DejaVu Sans";
    public string TextColor = "#3A2A20", BoxColor = "#FFF8E8", BorderColor = "#E89A4A";
    /// <summary>Seconds after the panel's start when the caption has fully appeared.</summary>
    public double Appear = 0.35;
}

/// <summary>One picture of the comic, shown for a while under a moving camera.</summary>
public sealed class Panel
{
    /// <summary>
    /// Zero-based position in Comic.Panels, the same number that error paths such as panels[2]
    /// show.
    /// </summary>
    public int Index;
    public double Duration;
    public string Background = "#FFFFFF";
    public List<Layer> Layers = new();
    /// <summary>
    /// A panel without a camera keeps View.Whole at both ends, so its picture stands still.
    /// </summary>
    public View From = View.Whole, To = View.Whole;
    public Ease Ease = Ease.InOut;
    public double FadeIn = 0.4, FadeOut = 0.4;
    public string FadeColor = "#000000";
    public string Caption;
}

/// <summary>One SVG drawn onto a panel: the whole stage when no place is given, else standing with its bottom centre at <see cref="X"/>, <see cref="Y"/>.</summary>
public sealed class Layer
{
    /// <summary>
    /// Full path, already resolved against the comics root when the reader fills it.
    /// </summary>
    public string ArtPath;
    /// <summary>
    /// Decides how the layer is laid out: X, Y and Height count only when this is true.
    /// </summary>
    public bool Placed;
    public float X, Y, Height;
    public bool Flip;
    public float Rotate;
    public float Opacity = 1;
}

/// <summary>A camera view over the stage: its centre in stage units and a zoom (1 shows the whole stage).</summary>
public readonly record struct View(float CenterX, float CenterY, float Zoom)
{
    /// <summary>Marks "the whole stage" before the stage size is known.</summary>
    public static readonly View Whole = new(float.NaN, float.NaN, 1);
}

public enum Ease { Linear, In, Out, InOut }

/// <summary>Reads and checks a comic description (JSON with comments and trailing commas allowed).</summary>
public static class ComicReader
{
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Reads <paramref name="path"/>; art and music paths resolve against <paramref name="comicsRoot"/>. Throws <see cref="ComicFileException"/> naming the field that is wrong.</summary>
    public static Comic Read(string path, string comicsRoot)
    {
        string file = Path.GetFileName(path);
        const string suffix = ".comic.json";
        if (!file.EndsWith(suffix, StringComparison.OrdinalIgnoreCase))
            throw new ComicFileException($"{path}: a comic description's name must end with {suffix}");
        JsonDocument doc;
        // LineNumber is zero-based, so 1 is added for the reader of the message. Only JSON errors
        // are translated; a missing or unreadable file still throws its own I/O exception.
        try { doc = JsonDocument.Parse(File.ReadAllText(path), Options); }
        catch (JsonException e) { throw new ComicFileException($"{path}: not valid JSON (line {e.LineNumber + 1}): {e.Message}"); }

        // The JsonElements inside Fields are views into this document and stop working once it is
        // disposed, so all values are copied into the Comic before the block ends.
        using (doc)
        {
            var f = new Fields(path, doc.RootElement, "");
            // "Intro.comic.json" gives the name "Intro"; the suffix matches in any letter case and
            // the name keeps its own.
            var comic = new Comic { Name = file[..^suffix.Length], SourcePath = path };
            if (f.Has("size"))
            {
                var size = f.Numbers("size", 2);
                // The cast drops a fraction before the checks run, so 960.5 is taken as 960.
                comic.Width = (int)size[0];
                comic.Height = (int)size[1];
                if (comic.Width < 64 || comic.Height < 64 || comic.Width > 3840 || comic.Height > 2160 || comic.Width % 2 != 0 || comic.Height % 2 != 0)
                    throw f.Error("size", "must be two even numbers of pixels between 64x64 and 3840x2160");
            }
            comic.Fps = f.Number("fps", comic.Fps, 1, 60);
            if (f.Has("music"))
            {
                comic.MusicPath = f.ExistingFile("music", comicsRoot);
                // Read only together with music; without it the volume keeps its default and the
                // field is not checked.
                comic.MusicVolume = f.Number("musicVolume", 1, 0, 2);
            }
            if (f.Has("caption"))
            {
                var c = f.Object("caption");
                comic.Caption.FontSize = (float)c.Number("fontSize", comic.Caption.FontSize, 12, 96);
                // The smallest size may not exceed the normal one, so FontSize has to be read
                // first. With a fontSize of 20 and no minFontSize, the default of 26 is lowered to
                // 20.
                comic.Caption.MinFontSize = (float)c.Number("minFontSize", Math.Min(comic.Caption.MinFontSize, comic.Caption.FontSize), 8, comic.Caption.FontSize);
                comic.Caption.Font = c.Text("font", comic.Caption.Font);
                comic.Caption.TextColor = c.Colour("textColor", comic.Caption.TextColor);
                comic.Caption.BoxColor = c.Colour("boxColor", comic.Caption.BoxColor);
                comic.Caption.BorderColor = c.Colour("borderColor", comic.Caption.BorderColor);
                comic.Caption.Appear = c.Number("appear", comic.Caption.Appear, 0, 5);
            }

            var panels = f.Array("panels");
            if (panels.Count == 0) throw f.Error("panels", "must list at least one panel");
            for (int i = 0; i < panels.Count; i++)
                comic.Panels.Add(ReadPanel(panels[i], i, comicsRoot, comic));
            return comic;
        }
    }

    private static Panel ReadPanel(Fields p, int index, string root, Comic comic)
    {
        var panel = new Panel { Index = index };
        // NaN as the fallback makes the field required: Number then throws "is missing" and
        // returns nothing.
        panel.Duration = p.Number("duration", double.NaN, 0.5, 60);
        panel.Background = p.Colour("background", panel.Background);
        // The upper limit for a written fade is half the panel's length, so the duration must be
        // known by now. A panel of 3 seconds accepts at most 1.5.
        panel.FadeIn = p.Number("fadeIn", panel.FadeIn, 0, panel.Duration / 2);
        panel.FadeOut = p.Number("fadeOut", panel.FadeOut, 0, panel.Duration / 2);
        panel.FadeColor = p.Colour("fadeColor", panel.FadeColor);
        panel.Caption = p.Text("caption", null);
        // Text returns null for a missing caption, and this check also refuses one of blanks only.
        // DrawCaption can therefore count on having something to lay out.
        if (string.IsNullOrWhiteSpace(panel.Caption)) throw p.Error("caption", "is missing: every panel has a caption");

        var layers = p.Array("layers");
        if (layers.Count == 0) throw p.Error("layers", "must list at least one picture");
        foreach (var l in layers)
        {
            var layer = new Layer { ArtPath = l.ExistingFile("art", root) };
            if (!layer.ArtPath.EndsWith(".svg", StringComparison.OrdinalIgnoreCase)) throw l.Error("art", "must be an SVG file");
            if (l.Has("at"))
            {
                var at = l.Numbers("at", 2);
                layer.Placed = true;
                layer.X = (float)at[0];
                layer.Y = (float)at[1];
                // A placed layer must give its height, since the drawing scale is worked out from
                // it. It may exceed the stage up to four times: 2160 units on a stage 540 high.
                layer.Height = (float)l.Number("height", double.NaN, 1, 4 * comic.Height);
            }
            else if (l.Has("height")) throw l.Error("height", "needs \"at\" too (a layer without \"at\" fills the stage)");
            layer.Flip = l.Bool("flip", false);
            layer.Rotate = (float)l.Number("rotate", 0, -360, 360);
            layer.Opacity = (float)l.Number("opacity", 1, 0, 1);
            panel.Layers.Add(layer);
        }

        if (p.Has("camera"))
        {
            var cam = p.Object("camera");
            panel.From = ReadView(cam, "from", comic);
            // "from" is required once there is a camera. Without "to" the view ends where it
            // starts, and the camera holds still at that zoom.
            panel.To = cam.Has("to") ? ReadView(cam, "to", comic) : panel.From;
            string ease = cam.Text("ease", "inOut");
            // The names are matched with exact letter case, so "InOut" is refused.
            panel.Ease = ease switch
            {
                "linear" => Ease.Linear,
                "in" => Ease.In,
                "out" => Ease.Out,
                "inOut" => Ease.InOut,
                _ => throw cam.Error("ease", $"is '{ease}'; use linear, in, out or inOut"),
            };
        }
        return panel;
    }

    private static View ReadView(Fields cam, string name, Comic comic)
    {
        var v = cam.Object(name);
        // A zoom of at least 1 keeps the view no larger than the stage. ComicRenderer.ViewRect
        // depends on that when it pushes a view back inside.
        float zoom = (float)v.Number("zoom", 1, 1, 4);
        float cx = comic.Width / 2f, cy = comic.Height / 2f;
        if (v.Has("center"))
        {
            var c = v.Numbers("center", 2);
            cx = (float)c[0];
            cy = (float)c[1];
            // Only the centre is checked, and the edges count as inside. A view around a centre
            // near an edge may still reach outside; the renderer moves it back.
            if (cx < 0 || cy < 0 || cx > comic.Width || cy > comic.Height)
                throw v.Error("center", $"({cx}, {cy}) is outside the {comic.Width}x{comic.Height} stage");
        }
        return new View(cx, cy, zoom);
    }

    /// <summary>A JSON object with the path that leads to it, for messages like "Intro.comic.json: panels[2].camera.to.zoom ...".</summary>
    private readonly struct Fields
    {
        /// <summary>
        /// The file is the path as given to Read; the other string is the dotted path to this
        /// object, empty for the root.
        /// </summary>
        private readonly string _file, _path;
        private readonly JsonElement _e;

        public Fields(string file, JsonElement e, string path)
        {
            _file = file;
            _e = e;
            _path = path;
            // Checked on construction, because TryGetProperty throws on anything that is not an
            // object.
            if (e.ValueKind != JsonValueKind.Object)
                throw new ComicFileException($"{file}: {(path.Length == 0 ? "the file" : path)} must be a JSON object");
        }

        /// <summary>
        /// With the path "panels[2].camera" the field "ease" becomes "panels[2].camera.ease"; at
        /// the root the field stands alone.
        /// </summary>
        private string Name(string field) => _path.Length == 0 ? field : _path + "." + field;

        /// <summary>
        /// Builds the exception without throwing it, so callers can write "throw" inside ?? and
        /// switch expressions and the compiler sees that the path ends.
        /// </summary>
        public ComicFileException Error(string field, string message) => new($"{_file}: {Name(field)} {message}");

        /// <summary>
        /// An explicit null counts as absent, so optional fields set to null take their fallback.
        /// </summary>
        public bool Has(string field) => _e.TryGetProperty(field, out var v) && v.ValueKind != JsonValueKind.Null;

        /// <summary>
        /// Unlike Has, this lets an explicit null through. The caller's check of the kind then
        /// refuses it, for example with "must be a list, not null".
        /// </summary>
        private JsonElement Get(string field) => _e.TryGetProperty(field, out var v) ? v : throw Error(field, "is missing");

        public double Number(string field, double fallback, double min, double max)
        {
            // The range applies to a value written in the file; a fallback is returned as it is.
            if (!Has(field))
            {
                if (double.IsNaN(fallback)) throw Error(field, "is missing");
                return fallback;
            }
            var v = Get(field);
            if (v.ValueKind != JsonValueKind.Number) throw Error(field, $"must be a number, not {Describe(v)}");
            double d = v.GetDouble();
            // Both limits are inclusive. The invariant culture keeps a decimal point in the
            // message whatever the system's language.
            if (d < min || d > max) throw Error(field, $"is {d.ToString(CultureInfo.InvariantCulture)}; it must be between {min.ToString(CultureInfo.InvariantCulture)} and {max.ToString(CultureInfo.InvariantCulture)}");
            return d;
        }

        public double[] Numbers(string field, int count)
        {
            var v = Get(field);
            // The order matters: GetArrayLength and EnumerateArray throw on other kinds, so the
            // kind has to be tested first.
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count || v.EnumerateArray().Any(x => x.ValueKind != JsonValueKind.Number))
                throw Error(field, $"must be a list of {count} numbers, not {Describe(v)}");
            return v.EnumerateArray().Select(x => x.GetDouble()).ToArray();
        }

        public string Text(string field, string fallback)
        {
            if (!Has(field)) return fallback;
            var v = Get(field);
            if (v.ValueKind != JsonValueKind.String) throw Error(field, $"must be a text, not {Describe(v)}");
            return v.GetString();
        }

        public bool Bool(string field, bool fallback)
        {
            if (!Has(field)) return fallback;
            var v = Get(field);
            if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Error(field, $"must be true or false, not {Describe(v)}");
            return v.GetBoolean();
        }

        public string Colour(string field, string fallback)
        {
            string text = Text(field, fallback);
            // The fallback goes through the same check as a written value. The text is returned
            // unchanged and is parsed again when it is drawn.
            if (!Engine.Color.TryParseHex(text, out _)) throw Error(field, $"is '{text}'; write a colour as #RRGGBB or #RRGGBBAA");
            return text;
        }

        public string ExistingFile(string field, string root)
        {
            string rel = Text(field, null) ?? throw Error(field, "is missing");
            // Backslashes are treated as slashes before splitting, and only a whole ".." segment
            // is refused: "art/../a.svg" fails, "art/a..b.svg" passes.
            if (rel.Length == 0 || Path.IsPathRooted(rel) || rel.Replace('\\', '/').Split('/').Contains(".."))
                throw Error(field, $"is '{rel}'; give a path inside the comics folder, like \"art/cast/nirvak.svg\"");
            string full = Path.GetFullPath(Path.Combine(root, rel));
            if (!File.Exists(full)) throw Error(field, $"names '{rel}', which does not exist in {root}");
            return full;
        }

        public Fields Object(string field)
        {
            var v = Get(field);
            if (v.ValueKind != JsonValueKind.Object) throw Error(field, $"must be a JSON object, not {Describe(v)}");
            // Passing on the extended path is what lets errors deep in the document name their
            // whole way down.
            return new Fields(_file, v, Name(field));
        }

        public List<Fields> Array(string field)
        {
            var v = Get(field);
            if (v.ValueKind != JsonValueKind.Array) throw Error(field, $"must be a list, not {Describe(v)}");
            var list = new List<Fields>();
            int i = 0;
            foreach (var item in v.EnumerateArray())
            {
                // The index goes into the path before the element is checked, so a wrong third
                // panel is reported as panels[2].
                string path = $"{Name(field)}[{i++}]";
                if (item.ValueKind != JsonValueKind.Object) throw new ComicFileException($"{_file}: {path} must be a JSON object, not {Describe(item)}");
                list.Add(new Fields(_file, item, path));
            }
            return list;
        }

        /// <summary>
        /// Words the found value for "must be ..., not ..." messages. Numbers and booleans appear
        /// as they are written in the file.
        /// </summary>
        private static string Describe(JsonElement v) => v.ValueKind switch
        {
            JsonValueKind.String => $"the text \"{v.GetString()}\"",
            JsonValueKind.Number => $"the number {v.GetRawText()}",
            JsonValueKind.Array => "a list",
            JsonValueKind.Object => "an object",
            JsonValueKind.True or JsonValueKind.False => v.GetRawText(),
            _ => "null",
        };
    }
}
