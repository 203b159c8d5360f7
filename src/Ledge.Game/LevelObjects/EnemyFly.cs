using System.Numerics;
using Ledge.Engine;
using Microsoft.Extensions.Logging;

namespace Ledge.Game;

/// <summary>
/// A flying hazard that follows a path of points without physics, at a speed set by the difficulty,
/// round and round or back and forth; it exists only from <see cref="difficulty"/> upwards and may
/// drag a stretched connector sprite from a fixed anchor.
/// </summary>
public sealed class EnemyFly : Component
{
    public enum Mode { round = 0, backAndForth = 1 }

    private const float NearestLimit = 100f;
    private const float ArrivalSquared = 0.05f;
    private const float ConnectorHeight = 0.25f;
    private const float ConnectorTurnThreshold = 0.001f;
    private const float ConnectorTurnOffset = 90f;

    /// <summary>Flight speed in use, units/s.</summary>
    public float speed;
    public float speedEasy;
    public float speedNormal;
    public float speedAdvanced;
    public float speedHardcore;
    /// <summary>Lowest difficulty at which this enemy exists.</summary>
    public GameStats.Difficulty difficulty;
    public Mode mode;
    /// <summary>Parent whose children, in order, are the path points.</summary>
    public Transform? points;
    public bool animSpeedCorrect;
    public bool animInvert;
    public float animSpeed;
    public bool connecting;
    public Transform? connectingPos;
    public Transform? connectingTransform;
    public SpriteRenderer? connectingSprite;
    public int posPoint;
    public bool back;

    private bool _pathBroken;

    /// <summary>What is wrong with the enemy's path for its mode, or null when it can fly it.</summary>
    public static string? PathProblem(EnemyFly enemy)
    {
        if (enemy.points is null) return "has no path (points is empty)";
        int n = enemy.points.childCount;
        if (n < 1) return "its path has no points";
        if (enemy.mode == Mode.backAndForth && n < 2) return "a back-and-forth path needs at least two points";
        return null;
    }

    protected override void Awake()
    {
        var stats = FindWithTag(Tags.GameStats)?.GetComponent<GameStats>();
        var level = stats?.difficulty ?? GameStats.Difficulty.Easy;
        if (level < difficulty)
        {
            if (connecting && connectingSprite is not null) Destroy(connectingSprite.gameObject);
            Destroy(gameObject);
            return;
        }

        speed = level switch
        {
            GameStats.Difficulty.Easy => speedEasy,
            GameStats.Difficulty.Normal => speedNormal,
            GameStats.Difficulty.Advanced => speedAdvanced,
            _ => speedHardcore,
        };

        var problem = PathProblem(this);
        if (problem is not null)
        {
            // The content check reports this; at run time the enemy just stays put.
            _pathBroken = true;
            World.Logger(nameof(EnemyFly)).LogError("{Path}: {Problem}", transform.Path, problem);
        }
        else
        {
            posPoint = NearestPoint(World.Logger(nameof(EnemyFly)));
            NextRound();
        }

        float v = animSpeedCorrect ? speed : animSpeed;
        GetComponent<Animator>()?.SetFloat("speed", animInvert ? -v : v);
    }

    private int NearestPoint(ILogger log)
    {
        var here = transform.position.XY();
        float best = NearestLimit;
        int index = 0;
        for (int i = 0; i < points!.childCount; i++)
        {
            float d = Vector2.Distance(points.GetChild(i).position.XY(), here);
            log.LogInformation("{Index} - {Distance}", i, d);
            if (d < best) { best = d; index = i; }
        }
        return index;
    }

    private void NextRound()
    {
        if (back)
        {
            if (posPoint == 0) { back = false; posPoint = 1; }
            else posPoint--;
            return;
        }
        posPoint++;
        int n = points!.childCount;
        if (posPoint == n)
        {
            if (mode == Mode.round) posPoint = 0;
            else { back = true; posPoint = n - 2; }
        }
    }

    protected override void Update()
    {
        if (_pathBroken || posPoint >= points!.childCount) return;
        var target = points.GetChild(posPoint).position;
        var t = transform;
        var pos = t.position;
        pos += VectorMath.Normalized(target - pos) * speed * Time.deltaTime;
        t.position = pos;
        if (Vector3.DistanceSquared(pos, target) < ArrivalSquared) NextRound();

        if (connecting) UpdateConnector(pos);
    }

    private void UpdateConnector(Vector3 pos)
    {
        if (connectingPos is null || connectingTransform is null) return;
        var enemy = pos.XY();
        var anchor = connectingPos.position.XY();
        var middle = (enemy + anchor) * 0.5f;
        connectingTransform.position = new Vector3(middle.X, middle.Y, 0f);
        if (connectingSprite is not null) connectingSprite.size = new Vector2(Vector2.Distance(enemy, anchor), ConnectorHeight);

        float angle = VectorMath.SignedAngle(connectingTransform.up, enemy - middle);
        if (MathF.Abs(angle) >= ConnectorTurnThreshold)
        {
            var e = connectingTransform.eulerAngles;
            connectingTransform.eulerAngles = new Vector3(e.X, e.Y, e.Z + angle + ConnectorTurnOffset);
        }
    }
}
