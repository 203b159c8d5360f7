using System.Numerics;
using Ledge.Engine;

namespace Ledge.Game.Tests.Replays;

/// <summary>
/// No recorded run frames past the drawn world: wherever the camera looks, the ground under the view and the walls
/// beside it are drawn. The sky is fixed to the camera and always fills the view; a column with no terrain at all
/// is a pit or a gap and may show the background.
/// </summary>
public class FramingTests : RecordedRun
{
    public static IEnumerable<object[]> Recordings() => RecordingNames();

    [Theory]
    [MemberData(nameof(Recordings))]
    public void A_recorded_run_never_frames_below_the_ground_or_past_the_walls(string name)
    {
        string? fault = null;
        Play(name, host =>
        {
            if (fault is not null || host.World.CurrentSceneIndex == 0) return;
            var camera = host.World.Rendering.ActiveCamera;
            if (camera is null) return;
            var terrain = Terrain.Of(host.World);
            fault = terrain.Fault(camera.transform.position.XY(), camera.orthographicSize * RenderSystem.Aspect, camera.orthographicSize,
                host.World.CurrentSceneIndex, host.World.Time.frameCount);
        });
        Assert.Null(fault);
    }

    /// <summary>
    /// Per world column standing on the drawn ground (its terrain reaches the grid's drawn bottom row), how low it is
    /// drawn; and how far the drawn terrain runs from side to side. Columns whose terrain hangs above the bottom are
    /// gaps, chasms or a tower's open face: there the background shows, as it should.
    /// </summary>
    private sealed class Terrain
    {
        private static readonly Dictionary<(World, int), Terrain> Cache = new();
        private readonly Dictionary<int, float> _lowest = new();
        private float _left = float.MaxValue, _right = float.MinValue;

        public static Terrain Of(World world)
        {
            lock (Cache)
            {
                var key = (world, world.CurrentSceneIndex);
                if (Cache.TryGetValue(key, out var c)) return c;
                var t = new Terrain();
                foreach (var o in world.Objects)
                    if (o.activeInHierarchy && o.GetComponent<TileGrid>() is { } grid && HasSolid(grid)) t.Add(grid);
                return Cache[key] = t;
            }
        }

        private static bool HasSolid(TileGrid grid)
        {
            for (int x = 0; x < grid.width; x++)
            for (int y = 0; y < grid.height; y++)
                if (grid.IsSolid(x, y)) return true;
            return false;
        }

        private void Add(TileGrid grid)
        {
            var origin = grid.transform.position.XY();
            var (left, bottom, right, _) = grid.DrawnBounds;
            _left = MathF.Min(_left, origin.X + left);
            _right = MathF.Max(_right, origin.X + right);
            for (int x = left; x < right; x++)
            {
                if (grid.DrawnBottomAt(x) != bottom) continue;
                int column = (int)MathF.Floor(origin.X + x);
                float low = origin.Y + bottom;
                _lowest[column] = _lowest.TryGetValue(column, out var had) ? MathF.Min(had, low) : low;
            }
        }

        public string? Fault(Vector2 centre, float halfWidth, float halfHeight, int scene, long frame)
        {
            const float slack = 0.1f; // the window rounds the camera to whole art pixels
            float left = centre.X - halfWidth, right = centre.X + halfWidth, bottom = centre.Y - halfHeight;
            if (_lowest.Count == 0) return null;
            if (left < _left - slack || right > _right + slack)
                return $"scene {scene}, frame {frame}: the view {left:0.##} to {right:0.##} runs past the drawn world {_left:0.##} to {_right:0.##}";
            for (int x = (int)MathF.Floor(left + slack); x < (int)MathF.Ceiling(right - slack); x++)
                if (_lowest.TryGetValue(x, out var low) && bottom < low - slack)
                    return $"scene {scene}, frame {frame}: column {x} is drawn down to {low:0.##}, the view reaches {bottom:0.##}";
            return null;
        }
    }
}
