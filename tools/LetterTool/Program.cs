/*
 * Turns glyphs into letter strokes, and draws the stored strokes back over the glyphs to check
 * them. For a draft, Drafts.Make takes pixel masks from Glyphs, sends them through Skeleton, and
 * turns the surviving strokes into letter units, where one unit is an em and y points up. The
 * sheet command reads the letter file, so that file must exist first. Drafts.Control is the shared
 * step: checkpoints and sheet curves both sample PathRenderer over its points, so the sheet shows
 * the very curve the checkpoints lie on.
 */
using System.Numerics;
using LetterTool;
using SkiaSharp;
using Vintrel.Gameplay.Nemblet;

// Letter data tool.
//   LetterTool draft [--force]   first drafts of every letter's strokes from the font's glyphs
//   LetterTool sheet DIR         one check image per series: each letter's strokes over its glyph
//   LetterTool voices            "sound<TAB>spoken text" of every letter (tools/letter-sounds.sh reads it)
var root = FindRepoRoot();
var dataPath = Path.Combine(root, "assets", "letters", "letters.json");
var fontPath = Path.Combine(root, "assets", "fonts", "NotoSansKhmer-Regular.ttf");
var command = args.Length > 0 ? args[0] : "";
// Opened before the switch, so the font is loaded for every command, the usage message included.
using var glyphs = new Glyphs(fontPath);
switch (command)
{
    case "draft":
        if (File.Exists(dataPath) && !args.Contains("--force"))
        {
            Console.Error.WriteLine($"{dataPath} exists; the committed data is edited by hand. Use --force to overwrite it.");
            return 1;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(dataPath)!);
        // Make is lazy and runs while Write enumerates it. The whole text exists before
        // WriteAllText opens the file, so an exception during tracing leaves the old data as it
        // was.
        File.WriteAllText(dataPath, LetterFile.Write(Drafts.Make(glyphs)));
        Console.WriteLine($"Wrote {dataPath}");
        return 0;
    case "sheet":
        var dir = args.Length > 1 ? args[1] : Path.Combine(root, "artifacts", "letter-sheets");
        Directory.CreateDirectory(dir);
        var letters = LetterFile.Load(dataPath);
        // A series without letters still gets an image, because Draw keeps at least one row.
        foreach (var series in Enum.GetValues<AlphabetType>())
        {
            var path = Path.Combine(dir, $"{LetterFile.SeriesName(series)}.png");
            Sheet.Draw(glyphs, letters.Where(l => l.Series == series).ToList(), path);
            Console.WriteLine($"Wrote {path}");
        }
        return 0;
    case "voices":
        foreach (var e in Alphabets.All) Console.WriteLine($"{Alphabets.SoundName(e)}\t{e.Spoken}");
        return 0;
    default:
        Console.Error.WriteLine("usage: LetterTool draft [--force] | sheet [DIR] | voices");
        return 2;
}

// Walks up from the current directory to the nearest folder that holds the solution file. Started
// in tools/LetterTool, it climbs two levels; past the file system's root it throws.
static string FindRepoRoot()
{
    for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Dravik.slnx"))) return dir.FullName;
    throw new DirectoryNotFoundException("Run from inside the repository.");
}

internal static class Drafts
{
    public static IEnumerable<LetterRecord> Make(Glyphs glyphs)
    {
        foreach (var e in Alphabets.All)
        {
            var vowel = e.Series == AlphabetType.Volwel;
            // A vowel is drawn together with the carrier, and the two masks are traced apart.
            // Carrier strokes go into their own field of the record and get no checkpoints.
            var drawn = glyphs.Draw(vowel ? Alphabets.Carrier + e.Glyph : e.Glyph, vowel ? Alphabets.Carrier : null);
            var strokes = Letter(drawn, drawn.Traced);
            var carrier = vowel ? Letter(drawn, drawn.Carrier) : new List<Vector2[]>();
            // Runs parallel to strokes: entry s holds the checkpoints of stroke s, and Sheet.Draw
            // indexes both lists with the same number.
            var chains = strokes.Select(Checkpoints).ToList();
            yield return new LetterRecord(e.Series, e.Glyph, e.Name, Alphabets.SoundName(e), false, strokes, chains, carrier);
        }
    }

    /// <summary>
    /// Works in pixels until drawn.ToLetter, so the length limits are fractions of FontSize; the
    /// direction and order of strokes are then decided in letter units.
    /// </summary>
    private static List<Vector2[]> Letter(Glyphs.Drawn drawn, bool[,] mask)
    {
        var result = new List<Vector2[]>();
        // Pieces shorter than a tenth of an em are the glyph's tiny head loops: too small to trace.
        var minimum = Glyphs.FontSize / 10f;
        foreach (var stroke in Skeleton.Strokes(mask, spur: Glyphs.FontSize / 14f))
        {
            if (Length(stroke) < minimum) continue;
            var simple = Skeleton.WithoutReversals(Skeleton.Simplify(stroke, Glyphs.FontSize / 90f));
            // Checked a second time because simplifying and dropping reversals can shorten a
            // stroke, even down to two equal points.
            if (simple.Count < 2 || Length(simple) < minimum) continue;
            var points = simple.Select(drawn.ToLetter).ToArray();
            // Hands start a Khmer letter at its top-left; a loop keeps where it starts.
            if (Vector2.Distance(points[0], points[^1]) > 1e-3f && Score(points[^1]) < Score(points[0])) Array.Reverse(points);
            result.Add(points);
        }
        // Flat marks on top (the hat bars) are written after the body.
        return result.OrderBy(IsTopMark).ThenBy(s => Score(s[0])).ToList();

        // Lower means further left and higher up, as y points up here. Ends (0, 0) and (0.2, 0.7)
        // score 0 and -0.22, so the stroke is turned to start at the second.
        static float Score(Vector2 p) => p.X - 0.6f * p.Y;
        bool IsTopMark(Vector2[] s)
        {
            // A mark is flatter than 0.06 em and reaches within 0.04 em of the letter's top. With
            // the top at 0.70, a stroke from 0.67 to 0.69 counts. A lone stroke never does, since
            // there is no body to put before it.
            float minY = s.Min(p => p.Y), maxY = s.Max(p => p.Y);
            var top = result.Max(r => r.Max(p => p.Y));
            return result.Count > 1 && maxY - minY < 0.06f && maxY > top - 0.04f;
        }
    }

    private static float Length(List<Vector2> pts)
    {
        var l = 0f;
        for (var i = 1; i < pts.Count; i++) l += Vector2.Distance(pts[i - 1], pts[i]);
        return l;
    }

    /// <summary>Checkpoints on the drawn curve at even shares of its parameter, about one per tenth of an em.</summary>
    public static CheckpointRecord[] Checkpoints(Vector2[] stroke)
    {
        var control = Control(stroke);
        var length = 0f;
        // Sums 40 short chords, since the curve's length is longer than that of the straight lines
        // between its points.
        for (var i = 1; i <= 40; i++) length += Vector3.Distance(PathRenderer.GetPoint(control, (i - 1) / 40f), PathRenderer.GetPoint(control, i / 40f));
        // A length of 0.47 gives 5 checkpoints; very short strokes still get 2 and long ones stop
        // at 10.
        var n = Math.Clamp((int)MathF.Round(length / 0.1f), 2, 10);
        var result = new CheckpointRecord[n];
        for (var i = 0; i < n; i++)
        {
            // Starts at i + 1, so no checkpoint sits on the start and the last one is exactly the
            // end. With n = 5 the parameters are 0.2, 0.4, 0.6, 0.8 and 1.
            var p = PathRenderer.GetPoint(control, (i + 1) / (float)n);
            result[i] = new CheckpointRecord(new Vector2(p.X, p.Y), 0);
        }
        return result;
    }

    /// <summary>
    /// Doubles the first and last point, so a stroke of 3 points gives 5 control points. Any code
    /// that samples a stroke must pad it the same way, or its curve will not match the checkpoints.
    /// </summary>
    public static Vector3[] Control(Vector2[] stroke)
    {
        var c = new Vector3[stroke.Length + 2];
        for (var i = 0; i < stroke.Length; i++) c[i + 1] = new Vector3(stroke[i], 0);
        c[0] = c[1];
        c[^1] = c[^2];
        return c;
    }
}

internal static class Sheet
{
    private static readonly SKColor[] strokeColours =
        [new(230, 60, 60), new(40, 120, 230), new(30, 160, 80), new(200, 120, 0), new(150, 60, 200), new(0, 150, 160), new(200, 60, 140)];

    /// <summary>
    /// Each letter needs at least one point in its strokes or carrier, as Max throws on an empty
    /// sequence.
    /// </summary>
    public static void Draw(Glyphs glyphs, List<LetterRecord> letters, string path)
    {
        const int cell = 300, cols = 5;
        // Rounds up: 33 letters in 5 columns need (33 + 4) / 5 = 7 rows. The extra 50 pixels of
        // height below hold the title.
        var rows = Math.Max(1, (letters.Count + cols - 1) / cols);
        using var bitmap = new SKBitmap(cols * cell, rows * cell + 50);
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.White);
        using var latin = SKTypeface.FromFile(Path.Combine(FindRoot(), "assets", "fonts", "DejaVuSans.ttf"));
        using var label = new SKFont(latin, 18);
        using var text = new SKPaint { Color = SKColors.Black, IsAntialias = true };
        canvas.DrawText($"{(letters.Count > 0 ? LetterFile.SeriesName(letters[0].Series) : "")}: {letters.Count} letters. Green dot: start; arrow: end; dots: checkpoints.", 10, 32, label, text);
        for (var i = 0; i < letters.Count; i++)
        {
            var l = letters[i];
            float ox = i % cols * cell + 20, oy = i / cols * cell + 50 + 24;
            using var frame = new SKPaint { Color = new SKColor(220, 220, 220), Style = SKPaintStyle.Stroke, IsAntialias = true };
            canvas.DrawRect(i % cols * cell + 2, i / cols * cell + 52, cell - 4, cell - 4, frame);
            canvas.DrawText($"{i}  {l.Name}  ({l.Strokes.Count} strokes)", i % cols * cell + 10, i / cols * cell + 72, label, text);
            var vowel = l.Series == AlphabetType.Volwel;
            // Wide letters are shrunk into their cell.
            var all = l.Strokes.Concat(l.Carrier).SelectMany(p => p).ToList();
            // The larger side of the strokes' box, turned from ems into pixels, plus a margin of
            // 60. Letters whose extent stays within Glyphs.Size share one scale.
            var extent = Math.Max(all.Max(p => p.X) - all.Min(p => p.X), all.Max(p => p.Y) - all.Min(p => p.Y)) * Glyphs.FontSize + 60;
            var scale = (cell - 40) / Math.Max(Glyphs.Size, extent);
            // Puts the middle of the glyph square at the middle of the cell, and 12 pixels lower
            // in y to leave room for the label.
            ox = i % cols * cell + cell / 2f - Glyphs.Size / 2f * scale;
            oy = i / cols * cell + 50 + 12 + cell / 2f - Glyphs.Size / 2f * scale;
            // Must use the same scale, ox and oy as Px below, or the strokes would slide off the
            // filled glyph.
            var transform = SKMatrix.CreateScale(scale, scale).PostConcat(SKMatrix.CreateTranslation(ox, oy));
            glyphs.Fill(canvas, vowel ? Alphabets.Carrier + l.Glyph : l.Glyph, vowel ? Alphabets.Carrier : null, transform, new SKColor(200, 208, 225), new SKColor(235, 235, 235));
            // From letter units to sheet pixels: y is flipped, the origin moves to the middle of
            // the glyph square, then the cell's scale and offset apply.
            SKPoint Px(Vector3 p)
            {
                var px = new Vector2(p.X * Glyphs.FontSize + Glyphs.Size / 2f, -p.Y * Glyphs.FontSize + Glyphs.Size / 2f);
                return new SKPoint(ox + px.X * scale, oy + px.Y * scale);
            }
            foreach (var c in l.Carrier) Curve(canvas, c, new SKColor(150, 150, 150), 2, Px);
            for (var s = 0; s < l.Strokes.Count; s++)
            {
                var colour = strokeColours[s % strokeColours.Length];
                // The returned samples are already sheet pixels, so the start dot and the arrow
                // sit on the drawn line.
                var pts = Curve(canvas, l.Strokes[s], colour, 4, Px);
                using var dot = new SKPaint { IsAntialias = true, Color = new SKColor(20, 170, 60) };
                canvas.DrawCircle(pts[0], 7, dot);
                using var num = new SKPaint { Color = SKColors.White, IsAntialias = true };
                using var small = new SKFont(latin, 11);
                canvas.DrawText($"{s + 1}", pts[0].X - 3.5f, pts[0].Y + 4, small, num);
                Arrow(canvas, pts[^2], pts[^1], colour);
                using var cp = new SKPaint { IsAntialias = true, Color = SKColors.Black };
                foreach (var node in l.Checkpoints[s]) canvas.DrawCircle(Px(new Vector3(node.At, 0)), 2.5f, cp);
            }
        }
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 90);
        File.WriteAllBytes(path, data.ToArray());
    }

    /// <summary>
    /// Unlike FindRepoRoot, falls back to the current directory instead of throwing.
    /// </summary>
    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Dravik.slnx"))) return dir.FullName;
        return Environment.CurrentDirectory;
    }

    private static SKPoint[] Curve(SKCanvas canvas, Vector2[] stroke, SKColor colour, float width, Func<Vector3, SKPoint> px)
    {
        var control = Drafts.Control(stroke);
        // 61 samples make 60 segments, with the parameter running from 0 to 1 inclusive.
        var pts = Enumerable.Range(0, 61).Select(i => px(PathRenderer.GetPoint(control, i / 60f))).ToArray();
        using var paint = new SKPaint { Color = colour, StrokeWidth = width, Style = SKPaintStyle.Stroke, IsAntialias = true, StrokeCap = SKStrokeCap.Round };
        using var path = new SKPath();
        path.MoveTo(pts[0]);
        foreach (var p in pts.Skip(1)) path.LineTo(p);
        canvas.DrawPath(path, paint);
        return pts;
    }

    private static void Arrow(SKCanvas canvas, SKPoint from, SKPoint to, SKColor colour)
    {
        var d = new Vector2(to.X - from.X, to.Y - from.Y);
        // Two equal samples have no direction, and normalizing a zero vector would give NaN.
        if (d.LengthSquared() < 1e-6f) return;
        d = Vector2.Normalize(d);
        var n = new Vector2(-d.Y, d.X);
        // The tip lies 6 pixels beyond the end and the base 6 before it. An end at (100, 50)
        // heading right gives the tip (106, 50) and corners (94, 56) and (94, 44).
        var tip = new Vector2(to.X, to.Y) + d * 6;
        var a = tip - d * 12 + n * 6;
        var b = tip - d * 12 - n * 6;
        using var path = new SKPath();
        path.MoveTo(tip.X, tip.Y); path.LineTo(a.X, a.Y); path.LineTo(b.X, b.Y); path.Close();
        using var paint = new SKPaint { Color = colour, IsAntialias = true };
        canvas.DrawPath(path, paint);
    }
}
