using System.Diagnostics;
using Vorn.Platform.Rendering;
using Vorn.Platform.Text;

namespace Vorn.Bench;

/// <summary>
/// Cost of our text engine: reading the default font's metrics, and rebuilding a label's layout for typical game
/// texts (a dialog message with markup and the coin, a one-line banner that shrinks, an ellipsised list row),
/// with the managed bytes allocated per rebuild once warmed.
/// Arguments: [rebuilds per case (default 20000)].
/// </summary>
public static class TextLayoutBench
{
    [Measurement("text")]
    static int Run(string[] args)
    {
        int rounds = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 20000;
        string path = FontLocator.FindDefault();
        var sw = Stopwatch.StartNew();
        var font = TtfReader.Load(path, out string error);
        double loadMs = sw.Elapsed.TotalMilliseconds;
        if (font == null)
        {
            Console.WriteLine("text: no default font (" + error + "); measuring with the fallback metrics");
            font = FontMetrics.Fallback;
        }
        else
        {
            // A second read, with the file in the page cache and the reader's code jitted.
            sw.Restart();
            TtfReader.Load(path, out _);
            Console.WriteLine($"font: {path}  first load {loadMs:F1} ms, warm load {sw.Elapsed.TotalMilliseconds:F2} ms");
        }
        var face = new FontFace { Path = path, Metrics = font };

        const string dialog = "Welcome to your new brewery, [e79e00]Ale House[-]!\n\nYour staff are ready. Fill the " +
            "[175aad]recipe grid[-] with ingredients, assign everyone to a station and brew your first batch. " +
            "Market research costs [ffffff]`[-]250 and tells you what the crowd wants.";
        const string banner = "Challenge complete: sell [e79e00]10 batches[-] of a stout at the Riverside Market in one year";
        const string row = "Hoppy Pale Ale with citrus notes and a long, dry, bitter finish that keeps going";

        Case("dialog 640 wide, 28 px, wrap", dialog, new TextSettings { Face = face, FontSize = 28, MaxWidth = 640 }, rounds);
        Case("banner shrink to 1 line", banner, new TextSettings
        {
            Face = face, FontSize = 30, MaxWidth = 700, MaxLines = 1, Overflow = TextOverflow.ShrinkToFit, MinFontSize = 8,
        }, rounds);
        Case("list row ellipsis 1 line", row, new TextSettings
        {
            Face = face, FontSize = 26, MaxWidth = 420, MaxLines = 1, Overflow = TextOverflow.Ellipsis,
        }, rounds);
        Case("dialog typewriter at 60 chars", dialog, new TextSettings
        {
            Face = face, FontSize = 28, MaxWidth = 640, MaxVisibleChars = 60,
        }, rounds);

        for (int i = 0; i < 5000; i++) TextLayout.Measure(font, dialog, new TextSettings { FontSize = 28 });
        sw.Restart();
        TextSize size = default;
        for (int i = 0; i < rounds; i++) size = TextLayout.Measure(font, dialog, new TextSettings { FontSize = 28 });
        Console.WriteLine($"{"Measure, no wrap (new settings each)",-36} {sw.Elapsed.TotalMilliseconds * 1000 / rounds,8:F2} us/op  lines {size.Lines}");
        return 0;
    }

    static void Case(string name, string text, TextSettings settings, int rounds)
    {
        var layout = new TextLayout();
        for (int i = 0; i < 5000; i++) layout.Build(text, settings); // warm up: buffers sized, code jitted
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < rounds; i++) layout.Build(text, settings);
        double us = sw.Elapsed.TotalMilliseconds * 1000 / rounds;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"{name,-36} {us,8:F2} us/op  {text.Length,4} chars  {layout.LineCount} lines  " +
                          $"size {layout.FontSize:0.#}  alloc {allocated / (double)rounds:F1} B/op");
    }
}
