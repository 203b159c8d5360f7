using System.Globalization;
using System.Text;
using Ledge.Engine;
using Raylib_cs;

namespace Ledge.Desktop;

/// <summary>F3: frames per second, the CPU time of a whole frame (update and drawing, not the wait for vsync), objects, bodies and garbage collections so far.</summary>
internal sealed unsafe class DebugOverlay
{
    private double _smoothedMs;
    private int _shownFps = -1, _shownObjects = -1, _shownBodies = -1, _shownGc = -1, _shownMs = -1;
    // The figures change nearly every frame (the time does): written in place as UTF-8 for raylib, not as a new string.
    private readonly char[] _chars = new char[160];
    private readonly byte[] _text = new byte[2 * 160 + 1];

    public bool Visible { get; set; }

    public void Draw(World world, double cpuMs)
    {
        if (!Visible) return;
        _smoothedMs = _smoothedMs * 0.9 + cpuMs * 0.1;
        int fps = Raylib.GetFPS();
        int objects = world.ObjectCount;
        int bodies = world.Physics.BodyCount;
        int gc = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);
        int ms100 = (int)(_smoothedMs * 100);
        // Rewrite the text only when a figure changes, into the same buffers: the overlay must not make garbage itself.
        if (fps != _shownFps || objects != _shownObjects || bodies != _shownBodies || gc != _shownGc || ms100 != _shownMs)
        {
            _shownFps = fps; _shownObjects = objects; _shownBodies = bodies; _shownGc = gc; _shownMs = ms100;
            // Piece by piece: an interpolated string boxes the double even when written into a span.
            var line = _chars.AsSpan();
            int length = 0;
            Put(line, ref length, fps);
            Put(line, ref length, " fps  cpu ");
            _smoothedMs.TryFormat(line[length..], out int written, "0.00", CultureInfo.CurrentCulture);
            length += written;
            Put(line, ref length, " ms  objects ");
            Put(line, ref length, objects);
            Put(line, ref length, "  bodies ");
            Put(line, ref length, bodies);
            Put(line, ref length, "  gc ");
            Put(line, ref length, gc);
            int bytes = Encoding.UTF8.GetBytes(_chars.AsSpan(0, length), _text);
            _text[bytes] = 0;
        }
        // The bottom-right corner under the menu's keys and the dialog box is the one no screen uses.
        const int size = 10, pad = 4;
        fixed (byte* text = _text)
        {
            int width = Math.Max(Raylib.MeasureText((sbyte*)text, size), Raylib.MeasureText(BuildInfo.Text, size)) + 2 * pad;
            int x = Raylib.GetRenderWidth() - width - pad, y = Raylib.GetRenderHeight() - 2 * size - 4 * pad;
            Raylib.DrawRectangle(x, y, width, 2 * size + 3 * pad, new Raylib_cs.Color(0, 0, 0, 170));
            Raylib.DrawText((sbyte*)text, x + pad, y + pad, size, Raylib_cs.Color.RayWhite);
            Raylib.DrawText(BuildInfo.Text, x + pad, y + 2 * pad + size, size, Raylib_cs.Color.LightGray);
        }
    }

    private static void Put(Span<char> line, ref int length, int value)
    {
        value.TryFormat(line[length..], out int written, provider: CultureInfo.CurrentCulture);
        length += written;
    }

    private static void Put(Span<char> line, ref int length, string text)
    {
        text.AsSpan().CopyTo(line[length..]);
        length += text.Length;
    }
}
