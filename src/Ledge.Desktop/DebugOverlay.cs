using Ledge.Engine;
using Raylib_cs;

namespace Ledge.Desktop;

/// <summary>F3: frames per second, the CPU time of a whole frame (update and drawing, not the wait for vsync), objects, bodies and garbage collections so far.</summary>
internal sealed class DebugOverlay
{
    private double _smoothedMs;
    private int _shownFps = -1, _shownObjects = -1, _shownBodies = -1, _shownGc = -1, _shownMs = -1;
    private string _text = "";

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
        // Rebuild the text only when a figure changes: the overlay itself must not make garbage every frame.
        if (fps != _shownFps || objects != _shownObjects || bodies != _shownBodies || gc != _shownGc || ms100 != _shownMs)
        {
            _shownFps = fps; _shownObjects = objects; _shownBodies = bodies; _shownGc = gc; _shownMs = ms100;
            _text = $"{fps} fps  cpu {_smoothedMs:0.00} ms  objects {objects}  bodies {bodies}  gc {gc}";
        }
        // The bottom-right corner under the menu's keys and the dialog box is the one no screen uses.
        const int size = 10, pad = 4;
        int width = Math.Max(Raylib.MeasureText(_text, size), Raylib.MeasureText(BuildInfo.Text, size)) + 2 * pad;
        int x = Raylib.GetRenderWidth() - width - pad, y = Raylib.GetRenderHeight() - 2 * size - 4 * pad;
        Raylib.DrawRectangle(x, y, width, 2 * size + 3 * pad, new Raylib_cs.Color(0, 0, 0, 170));
        Raylib.DrawText(_text, x + pad, y + pad, size, Raylib_cs.Color.RayWhite);
        Raylib.DrawText(BuildInfo.Text, x + pad, y + 2 * pad + size, size, Raylib_cs.Color.LightGray);
    }
}
