using System.Numerics;
using Engine;

namespace Vantrel.Idle;

/// <summary>The golf ball: a hit gives it a random launch; once it comes to rest, or falls off the course, it goes back to where it was hit from.</summary>
public class GolfBall : Component
{
    /// <summary>How far below its tee a ball counts as off the course.</summary>
    public const float FallLimit = 3f;

    private const int LayerCount = 32;

    [NotContent] public Rigidbody? rb;
    [NotContent] public Vector3 initialPosition;
    [NotContent] public bool isHit;

    protected override void Awake()
    {
        rb = GetComponent<Rigidbody>();
        initialPosition = Transform.Position;
        // The ball touches the course's own layer alone: the world's floors (the office's, the one dropped products
        // land on) would fill the cup and the funnel round it, and walkers would kick it about.
        var layer = SceneObject.Layer;
        for (var other = 0; other < LayerCount; other++)
            if (other != layer) Physics.IgnoreLayerCollision(layer, other);
    }

    public void Hit()
    {
        initialPosition = Transform.Position;
        var launch = new Vector3(Rng.Range(-6.5f, -4.5f), Rng.Range(5f, 7f), Rng.Range(-1f, 1f));
        var parent = Transform.Parent;
        if (parent is not null) launch = parent.InverseTransformDirection(launch);
        rb?.AddForce(launch, ForceMode.VelocityChange);
        isHit = true;
    }

    public void Reset()
    {
        if (!isHit) return;
        Transform.Position = initialPosition;
        if (rb.IsAlive())
        {
            rb!.Position = initialPosition;
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }
        isHit = false;
    }

    protected override void LateUpdate()
    {
        if (!isHit || !rb.IsAlive()) return;
        if (rb!.IsSleeping || Transform.Position.Y < initialPosition.Y - FallLimit) Reset();
    }
}
