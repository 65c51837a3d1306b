using System.Numerics;
using Kalder.Core;
using Kalder.Engine.Core;

namespace Kalder.Match;

/// <summary>One stop of a moving item: where it goes, how fast it gets there and how long it waits on arrival.</summary>
[Serializable]
public class ItemMovementPoint
{
    public Transform? point;
    public float cooldown;
    public float speed = 1f;
}

/// <summary>An obstacle that travels a loop of points, waiting at each, and turns in spin phases between pauses.</summary>
public class ItemMovement : GameBehaviour
{
    public List<ItemMovementPoint> points = new();
    public int curPoint;
    public float cooldown;
    /// <summary>Degrees per second during a spin phase.</summary>
    public float rotSpeed;
    public float rotStopTime, rotSpinTime;
    public float curRotSpinTime, curRotStopTime;

    protected override void Awake()
    {
        curRotStopTime = rotStopTime;
        curRotSpinTime = rotSpinTime;
    }

    protected override void Update()
    {
        if (services.gameLogic == null || services.gameLogic.CurrentGameState != GameLogic.GameState.Gameplay) return;
        Step(Time.deltaTime);
    }

    /// <summary>One frame of travel and spin.</summary>
    public void Step(float deltaTime)
    {
        if (cooldown > 0f) cooldown -= deltaTime;
        else if (points.Count > 0)
        {
            int next = (curPoint + 1) % points.Count;
            var stop = points[next];
            if (stop.point == null) curPoint = next;
            else
            {
                var target = stop.point.position;
                transform.position = MathX.MoveTowards(transform.position, target, stop.speed * deltaTime);
                if (Vector3.Distance(transform.position, target) < 0.1f)
                {
                    curPoint = next;
                    cooldown = stop.cooldown;
                }
            }
        }

        if (curRotStopTime > 0f) curRotStopTime -= deltaTime;
        else if (curRotSpinTime > 0f)
        {
            transform.rotation = MathX.Yaw(rotSpeed * deltaTime) * transform.rotation;
            curRotSpinTime -= deltaTime;
        }
        else
        {
            curRotStopTime = rotStopTime;
            curRotSpinTime = rotSpinTime;
        }
    }
}
