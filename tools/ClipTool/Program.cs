/*
 * Renders comic descriptions into .avi clips, and can then bundle them and draw preview sheets
 * from them. Main checks the options and calls Render first, because Pack and Preview open the
 * clips that Render leaves in the output folder, and the names Render returns decide what goes
 * into the clip bundle. Clips and bundles are written under a .part name and moved into place once
 * complete. The exit code is 2 for bad options or a missing comics folder, 1 for a
 * ComicFileException and 0 for success.
 */
using System.Diagnostics;
using System.IO.Compression;

namespace ClipTool;

/// <summary>
/// Renders every content/comics/*.comic.json into NAME.avi in an output folder, skipping clips that
/// are newer than their description, art, music and this tool, and optionally packs the clips into
/// the clip bundle and the intro clip into its own bundle.
/// </summary>
public static class Program
{
    private const string Usage =
        "usage: ClipTool --comics DIR --out DIR [--bundle FILE.zip] [--intro-bundle FILE] [--force] [--preview DIR]\n" +
        "  --comics DIR        folder with the *.comic.json panel descriptions (art and music paths are relative to it)\n" +
        "  --out DIR           where the rendered NAME.avi clips go\n" +
        "  --bundle FILE       pack every clip into this clip bundle (a zip of .avi entries)\n" +
        "  --intro-bundle FILE also pack the Intro clip, as \"intro\", into this bundle\n" +
        "  --force             render every clip even when it is up to date\n" +
        "  --preview DIR       write a PNG of the middle of each panel, read back from the clips, to look at";

    public static int Main(string[] args)
    {
        string comicsDir = null, outDir = null, bundle = null, introBundle = null, preview = null;
        bool force = false;
        for (int i = 0; i < args.Length; i++)
        {
            // Advances the loop's own index, so the value is consumed here and not read as the
            // next option. When nothing follows, the index has not moved yet and the message names
            // the option itself.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            try
            {
                switch (args[i])
                {
                    case "--comics": comicsDir = Next(); break;
                    case "--out": outDir = Next(); break;
                    case "--bundle": bundle = Next(); break;
                    case "--intro-bundle": introBundle = Next(); break;
                    case "--force": force = true; break;
                    case "--preview": preview = Next(); break;
                    case "--help" or "-h": Console.WriteLine(Usage); return 0;
                    default: throw new ArgumentException($"unknown option '{args[i]}'");
                }
            }
            catch (ArgumentException e)
            {
                Console.Error.WriteLine($"ClipTool: {e.Message}\n{Usage}");
                return 2;
            }
        }
        if (comicsDir == null || outDir == null)
        {
            Console.Error.WriteLine($"ClipTool: --comics and --out are needed\n{Usage}");
            return 2;
        }
        if (!Directory.Exists(comicsDir))
        {
            Console.Error.WriteLine($"ClipTool: the comics folder '{comicsDir}' does not exist");
            return 2;
        }

        try
        {
            var watch = Stopwatch.StartNew();
            // The returned list also holds clips that were already up to date, so a bundle is
            // complete even when nothing was rendered in this run.
            var rendered = Render(Path.GetFullPath(comicsDir), Path.GetFullPath(outDir), force);
            if (bundle != null) Pack(outDir, rendered.Select(c => c + ".avi"), bundle, c => c);
            if (introBundle != null)
            {
                // The match is case-sensitive: the comic must be named exactly "Intro", while its
                // entry in the bundle is the lower-case "intro.avi".
                if (!rendered.Contains("Intro")) throw new ComicFileException($"{comicsDir}: there is no Intro.comic.json for the intro bundle");
                Pack(outDir, new[] { "Intro.avi" }, introBundle, _ => "intro.avi");
            }
            if (preview != null) Preview(Path.GetFullPath(comicsDir), outDir, preview);
            Console.WriteLine($"ClipTool: {rendered.Count} clips ready in {watch.Elapsed.TotalSeconds:0.0} s");
            return 0;
        }
        catch (ComicFileException e)
        {
            // MSBuild shows "file: error: ..." lines as build errors.
            Console.Error.WriteLine($"error: {e.Message}");
            return 1;
        }
    }

    /// <summary>Renders what is out of date and returns every clip name, sorted. Clips whose description is gone are deleted.</summary>
    private static List<string> Render(string comicsDir, string outDir, bool force)
    {
        Directory.CreateDirectory(outDir);
        // GetFiles promises no order; the ordinal sort gives the same processing and bundle order
        // under any culture.
        var files = Directory.GetFiles(comicsDir, "*.comic.json").OrderBy(f => f, StringComparer.Ordinal).ToList();
        // Stopping here also protects the output folder: with an empty name list the cleanup at
        // the end would delete every clip.
        if (files.Count == 0) throw new ComicFileException($"{comicsDir}: there is no *.comic.json to render");
        // The tool's own build time counts as an input of every clip, so rebuilding the tool makes
        // the clips out of date.
        DateTime toolTime = File.GetLastWriteTimeUtc(typeof(Program).Assembly.Location);

        var names = new List<string>();
        using var renderer = new ComicRenderer();
        foreach (string file in files)
        {
            var comic = ComicReader.Read(file, comicsDir);
            // Added before the up-to-date check, because a skipped clip must still be packed and
            // must survive the cleanup below.
            names.Add(comic.Name);
            string target = Path.Combine(outDir, comic.Name + ".avi");
            DateTime newestInput = Inputs(comic).Select(File.GetLastWriteTimeUtc).Append(toolTime).Max();
            // The clip must be strictly newer than its newest input; equal times render it again.
            if (!force && File.Exists(target) && File.GetLastWriteTimeUtc(target) > newestInput)
            {
                Console.WriteLine($"ClipTool: {comic.Name}.avi is up to date");
                continue;
            }
            var watch = Stopwatch.StartNew();
            // If rendering throws, the previous clip stays untouched, and the leftover .part file
            // does not match the "*.avi" search below. The next render of this clip deletes it
            // first.
            string temp = target + ".part";
            File.Delete(temp);
            using (var prepared = renderer.Prepare(comic))
                ComicRenderer.Write(prepared, temp);
            File.Move(temp, target, overwrite: true);
            Console.WriteLine($"ClipTool: {comic.Name}.avi: {comic.Panels.Count} panels, {comic.Duration:0.#} s, {new FileInfo(target).Length / 1024} KB in {watch.Elapsed.TotalSeconds:0.00} s");
        }

        // Reached only after every comic was read and rendered without an exception. Any .avi here
        // whose name matches no comic, compared case-sensitively, is deleted, even one that was
        // put there by hand.
        foreach (string old in Directory.GetFiles(outDir, "*.avi"))
            if (!names.Contains(Path.GetFileNameWithoutExtension(old), StringComparer.Ordinal))
            {
                File.Delete(old);
                Console.WriteLine($"ClipTool: removed {Path.GetFileName(old)}, whose description is gone");
            }
        return names;
    }

    /// <summary>Decodes a frame from the middle of each panel of each clip, read back from the clip file, and saves them as one contact sheet per comic, NAME.png (two panels a row, at half size).</summary>
    private static void Preview(string comicsDir, string outDir, string previewDir)
    {
        Directory.CreateDirectory(previewDir);
        foreach (string file in Directory.GetFiles(comicsDir, "*.comic.json").OrderBy(f => f, StringComparer.Ordinal))
        {
            var comic = ComicReader.Read(file, comicsDir);
            using var reader = Engine.Video.AviMjpegReader.Open(Path.Combine(outDir, comic.Name + ".avi"));
            // Adding 1 before halving rounds the row count up: 5 panels give (5 + 1) / 2 = 3 rows,
            // the last one half empty.
            int cellW = reader.Width / 2, cellH = reader.Height / 2, rows = (comic.Panels.Count + 1) / 2;
            // The 6 pixels are the gap between the two columns and below each row. A 1280x720 clip
            // with 5 panels gives 640x360 cells on a 1286x1098 sheet.
            using var sheet = new SkiaSharp.SKBitmap(cellW * 2 + 6, rows * (cellH + 6));
            using (var canvas = new SkiaSharp.SKCanvas(sheet))
            {
                canvas.Clear(SkiaSharp.SKColors.White);
                double start = 0;
                for (int p = 0; p < comic.Panels.Count; p++)
                {
                    // Samples 60% of the way into the panel, using the start time before it is
                    // advanced. Panels of 2 s and 3 s are sampled at 1.2 s and 3.8 s, which at 24
                    // frames a second are frames 28 and 91.
                    double middle = start + comic.Panels[p].Duration * 0.6;
                    start += comic.Panels[p].Duration;
                    // The clamp keeps the index inside the clip when the description's durations
                    // add up to more than the frames it holds.
                    int frame = Math.Clamp((int)(middle * reader.FrameRate), 0, reader.FrameCount - 1);
                    using var bitmap = reader.DecodeFrame(frame);
                    using var image = SkiaSharp.SKImage.FromBitmap(bitmap);
                    // Panels fill the sheet left to right, then down: panel index 3 lands in
                    // column 1, row 1.
                    float x = (p % 2) * (cellW + 6), y = (p / 2) * (cellH + 6);
                    canvas.DrawImage(image, new SkiaSharp.SKRect(x, y, x + cellW, y + cellH), new SkiaSharp.SKSamplingOptions(SkiaSharp.SKFilterMode.Linear, SkiaSharp.SKMipmapMode.None));
                }
            }
            using var png = sheet.Encode(SkiaSharp.SKEncodedImageFormat.Png, 100);
            File.WriteAllBytes(Path.Combine(previewDir, comic.Name + ".png"), png.ToArray());
        }
    }

    /// <summary>Every file a clip is made from.</summary>
    private static IEnumerable<string> Inputs(Comic comic)
    {
        // Render compares the dates of these files with the clip's, so a new kind of source file
        // must be added here or changes to it will not trigger a render.
        yield return comic.SourcePath;
        if (comic.MusicPath != null) yield return comic.MusicPath;
        // Art shared by several layers or panels is listed once.
        foreach (var art in comic.Panels.SelectMany(p => p.Layers).Select(l => l.ArtPath).Distinct()) yield return art;
    }

    /// <summary>Writes a zip of the clips, stored without compression (JPEG frames do not shrink, and the game reads entries faster that way).</summary>
    private static void Pack(string outDir, IEnumerable<string> clips, string zipPath, Func<string, string> entryName)
    {
        // The full path is taken first because a bare file name such as "clips.zip" has an empty
        // directory part, which CreateDirectory rejects.
        string dir = Path.GetDirectoryName(Path.GetFullPath(zipPath));
        Directory.CreateDirectory(dir);
        string temp = zipPath + ".part";
        // Create mode refuses an existing file, so a leftover from an interrupted run has to go
        // first.
        File.Delete(temp);
        using (var zip = ZipFile.Open(temp, ZipArchiveMode.Create))
            foreach (string clip in clips)
                zip.CreateEntryFromFile(Path.Combine(outDir, clip), entryName(clip), CompressionLevel.NoCompression);
        // The zip's directory is written when the archive is disposed, so the move must stay after
        // the using block.
        File.Move(temp, zipPath, overwrite: true);
    }
}
