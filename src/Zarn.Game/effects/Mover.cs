using System.Numerics;
using Zarn.Platform.Scene;

namespace Zarn.Game.Effects;

/// Moves its object from waypoint to waypoint, round in a circle or back and forth, waiting and changing speed as
/// each waypoint says.
public sealed class Mover : Component
{
    public Waypoint[] wayPoints = Array.Empty<Waypoint>();

    /// Canvas units per second.
    public float speed = 3f;

    public bool isCircular;

    public bool inReverse = true;

    private Waypoint? currentWaypoint;
    private int currentIndex;
    private bool isWaiting;
    private float speedStorage;
    // Made once: a method group turned into a delegate at every waypoint would allocate each time.
    private Action? pause;

    /// The waypoint the mover heads for; none while it stands still for good.
    public Waypoint? CurrentWaypoint => currentWaypoint;

    protected override void Start()
    {
        if (wayPoints.Length > 0 && !StandsStill)
        {
            currentWaypoint = wayPoints[0];
        }
    }

    protected override void Update()
    {
        if (currentWaypoint != null && !isWaiting)
        {
            MoveTowardsWaypoint();
        }
    }

    /// Ends a wait at a waypoint.
    public void Pause() => isWaiting = !isWaiting;

    // Travel back and forth, or round backwards, needs two waypoints to turn between.
    private bool StandsStill => wayPoints.Length < 2 && (!isCircular || inReverse);

    private void MoveTowardsWaypoint()
    {
        var d = currentWaypoint!.SceneObject.Position - SceneObject.Position;
        var length = d.Length();
        if (length > 0.1f)
        {
            // Never past the waypoint: a step longer than the last stretch would hop across it for ever.
            var step = speed * Engine.Clock.DeltaTime;
            SceneObject.Position += step < length ? Vector3.Normalize(d) * step : d;
            return;
        }
        if (currentWaypoint.waitSeconds > 0f)
        {
            Pause();
            Invoke(nameof(Pause), currentWaypoint.waitSeconds, pause ??= Pause);
        }
        if (currentWaypoint.speedOut > 0f)
        {
            speedStorage = speed;
            speed = currentWaypoint.speedOut;
        }
        else if (speedStorage != 0f)
        {
            speed = speedStorage;
            speedStorage = 0f;
        }
        NextWaypoint();
    }

    private void NextWaypoint()
    {
        var n = wayPoints.Length;
        if (StandsStill)
        {
            currentWaypoint = null;
            return;
        }
        if (isCircular && !inReverse)
        {
            currentIndex = currentIndex + 1 >= n ? 0 : currentIndex + 1;
        }
        else if (isCircular)
        {
            currentIndex = currentIndex == 0 ? n - 1 : currentIndex - 1;
            // At the first waypoint there is none below it; the mover faces round to the last one.
            var facing = wayPoints[currentIndex == 0 ? n - 1 : currentIndex - 1];
            TurnTowards(facing.SceneObject.Position);
        }
        else
        {
            if ((!inReverse && currentIndex + 1 >= n) || (inReverse && currentIndex == 0))
            {
                inReverse = !inReverse;
            }
            currentIndex += inReverse ? -1 : 1;
        }
        currentWaypoint = wayPoints[currentIndex];
    }

    // On the flat canvas a turn is about z; the object's x axis comes round toward the point, by the fraction
    // speed x frame time of the shortest way.
    private void TurnTowards(Vector3 point)
    {
        var d = point - SceneObject.Position;
        if (d.X == 0f && d.Y == 0f)
        {
            return;
        }
        var goal = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
        var current = SceneObject.WorldRotation;
        var delta = ((goal - current) % 360f + 540f) % 360f - 180f;
        var t = Math.Clamp(speed * Engine.Clock.DeltaTime, 0f, 1f);
        var e = SceneObject.EulerAngles;
        SceneObject.EulerAngles = new Vector3(e.X, e.Y, current + delta * t);
    }
}
