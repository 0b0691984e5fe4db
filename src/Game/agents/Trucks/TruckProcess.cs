using System.Numerics;
using Engine;

namespace Vantrel.Idle;

/// <summary>What a truck does on its road and at its station; moves the truck each frame and runs its business there.</summary>
public abstract class TruckProcess : Component
{
    public float eps = 0.01f;

    /// <summary>The truck's place on the road, refilled every frame.</summary>
    protected readonly PosDir RoadPlace = new();

    /// <summary>Where the truck's business at its stop has got to; each kind of process numbers its own steps from 1.</summary>
    protected int Step;

    /// <summary>The last step of every stop: the door has closed and the truck drives off when the wait is over.</summary>
    protected const int Leaving = -1;

    // The running wait of the stop, counted on the frame as the engine's waits count it.
    private float _due;
    private int _since;

    /// <summary>Readies the process for a new trip of its (pooled) truck, as a new one would be.</summary>
    public virtual void Begin()
    {
        Step = 0;
        _due = 0f;
        _since = 0;
    }

    /// <summary>The truck goes back to its pool: whatever it waited for at its stop is dropped.</summary>
    public virtual void End(Truck truck) => Step = 0;

    /// <summary>Waits <paramref name="seconds"/> of game time from now, never ending within this frame.</summary>
    protected void WaitSeconds(float seconds)
    {
        _due = Time.Now + seconds;
        _since = Time.Frame;
    }

    /// <summary>Waits until the next frame.</summary>
    protected void WaitFrame() => WaitSeconds(0f);

    /// <summary>Whether the running wait is over.</summary>
    protected bool IsDue => Time.Frame > _since && Time.Now >= _due - 1e-5f;

    /// <summary>One frame on the road: up to the stop behind any truck ahead, (backing) into place, waiting there, leaving.</summary>
    public void Process(Truck truck)
    {
        var road = truck.manager!;
        float d;
        switch (truck.State)
        {
            case Truck.TruckState.APPROACH:
                d = SmoothStep(truck, road, FollowTarget(truck, road, road.truckApproachDistance, approaching: true));
                if (d >= road.truckApproachDistance - eps)
                {
                    Approached(truck, d);
                    return;
                }
                break;
            case Truck.TruckState.BACKING:
                d = SmoothStep(truck, road, FollowTarget(truck, road, road.truckBackingDistance, approaching: false));
                if (d >= road.truckBackingDistance - eps)
                {
                    Arrive(truck, d);
                    return;
                }
                break;
            case Truck.TruckState.WAITING:
                if (Step == Leaving)
                {
                    if (IsDue) truck.State = Truck.TruckState.LEAVING;
                }
                else if (Step != 0) AtStop(truck);
                return;
            case Truck.TruckState.LEAVING:
                if (Leave(truck, road, out d)) return;
                break;
            default:
                return;
        }
        SetPosition(truck, d);
    }

    public void SetPosition(Truck truck, float distance)
    {
        var road = truck.manager;
        if (road is null) return;
        truck.Path = Math.Max(0f, distance);
        Place(truck, road.GetPosDir(truck.Path, RoadPlace), IsReversed(road, distance));
    }

    /// <summary>At the end of the approach: the truck stops there unless it backs into a bay.</summary>
    protected virtual void Approached(Truck truck, float d) => Arrive(truck, d);

    /// <summary>Whether the truck faces backwards at this distance along the road.</summary>
    protected virtual bool IsReversed(TruckManager road, float distance) => false;

    /// <summary>
    /// Where the truck heads: its own stop, or behind the truck ahead, further back from one that is backing or waiting
    /// (never rolling back while it approaches).
    /// </summary>
    protected static float FollowTarget(Truck truck, TruckManager road, float stop, bool approaching)
    {
        var ahead = truck.TruckAhead;
        if (!ahead.IsAlive() || ahead!.State == Truck.TruckState.LEAVING) return stop;
        if (ahead.State is Truck.TruckState.BACKING or Truck.TruckState.WAITING)
            return approaching ? Math.Max(truck.Path, ahead.Path - road.TruckSpacingBacking) : ahead.Path - road.TruckSpacingBacking;
        return ahead.Path - road.TruckSpacing;
    }

    /// <summary>A critically damped step of the truck's distance towards the target, never past it.</summary>
    protected static float SmoothStep(Truck truck, TruckManager road, float target) =>
        Mathx.SmoothDamp(truck.Path, target, ref truck.followVelocity, 1f / road.TruckAcceleration, road.TruckSpeed, Time.Delta);

    /// <summary>The constant top-speed step towards the road's end.</summary>
    protected static float LinearStep(Truck truck, TruckManager road) =>
        Mathx.MoveTowards(truck.Path, road.TruckEnd, road.TruckSpeed * Time.Delta);

    /// <summary>One frame of leaving; true when the truck reached the road's end and was taken off.</summary>
    protected bool Leave(Truck truck, TruckManager road, out float d)
    {
        d = truck.followVelocity < 0.95f * road.TruckSpeed ? SmoothStep(truck, road, road.TruckEnd) : LinearStep(truck, road);
        if (d < road.TruckEnd - eps) return false;
        road.RemoveTruck(truck);
        return true;
    }

    /// <summary>The truck has come to its stop: it waits there and the station's part begins.</summary>
    protected void Arrive(Truck truck, float d)
    {
        if (truck.audioReverse.IsAlive()) truck.audioReverse!.Stop();
        truck.State = Truck.TruckState.WAITING;
        truck.TruckAhead = null;
        DoWait(truck);
        SetPosition(truck, d);
    }

    /// <summary>The first step at the station, on the frame the truck stops.</summary>
    public abstract void DoWait(Truck truck);

    /// <summary>One frame of the truck's business at the station, until it leaves.</summary>
    protected abstract void AtStop(Truck truck);

    protected static void Place(Truck truck, PosDir place, bool reversed)
    {
        var rotation = reversed ? Quat.AngleAxis(180f, Vector3.UnitY) * place.rotation : place.rotation;
        truck.Transform.SetPositionAndRotation(place.position, rotation);
    }

    protected static void SetDoor(Truck truck, bool opened)
    {
        if (truck.Animator.IsAlive()) truck.Animator!.SetBool(Truck.ParamOpened, opened);
    }

    /// <summary>The door closes, and a second later the truck drives off.</summary>
    public void DoLeave(Truck truck)
    {
        SetDoor(truck, false);
        WaitSeconds(1f);
        Step = Leaving;
    }
}
