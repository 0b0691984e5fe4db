using System.Numerics;
using Engine;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>A product thrown on the floor: it tumbles away and, after a short pause, goes back to the player who touches it.</summary>
public class Pickable : Poolable
{
    /// <summary>How long a thrown product lies before it can be picked up again.</summary>
    public const float PickupDelay = 3f;

    [NotContent] public Product? Product;
    [Field] private Collider? _collider;
    [Field] private Collider? _trigger;

    private Rigidbody? _body;
    private int _throws;

    /// <summary>The solid collider the object bounces with.</summary>
    public Collider? SolidCollider { get => _collider; set => _collider = value; }

    /// <summary>The trigger volume through which the player picks it up.</summary>
    public Collider? PickupTrigger { get => _trigger; set => _trigger = value; }

    /// <summary>Whether the player can pick it up now.</summary>
    public bool CanBePickedUp => _trigger.IsAlive() && _trigger!.Enabled;

    protected override void Awake()
    {
        _body = GetComponent<Rigidbody>();
        // Both colliders sit on this object, so an authored reference by object path cannot tell them apart.
        if (!_collider.IsAlive() || _collider!.IsTrigger) _collider = OwnCollider(trigger: false);
        if (!_trigger.IsAlive() || !_trigger!.IsTrigger) _trigger = OwnCollider(trigger: true);
    }

    private Collider? OwnCollider(bool trigger)
    {
        var colliders = GetComponents<Collider>();
        for (var i = 0; i < colliders.Count; i++)
            if (colliders[i].IsTrigger == trigger) return colliders[i];
        return null;
    }

    /// <summary>Takes the product and throws it with the given change of velocity and a random spin.</summary>
    public void AddProduct(Product? product, Vector3 force)
    {
        Product = product;
        if (product.IsAlive())
        {
            Transform.Position = product!.Transform.Position;
            Transform.Rotation = product.Transform.Rotation;
            product.Transform.SetParent(Transform, keepWorld: true);
        }
        if (_body.IsAlive())
        {
            _body!.WakeUp();
            _body.AddForce(force, ForceMode.VelocityChange);
            _body.AddRelativeTorque(Rng.InsideUnitSphere * Rng.Range(30f, 70f), ForceMode.VelocityChange);
        }
        if (_trigger.IsAlive()) _trigger!.Enabled = false;
        var throwNumber = ++_throws;
        Tasks.Run(() => EnableTriggerLater(throwNumber), this);
    }

    private async Task EnableTriggerLater(int throwNumber)
    {
        await Wait.Pooled.Seconds(PickupDelay);
        // A pooled copy thrown again meanwhile keeps the pause of its newer throw.
        if (IsDestroyed || throwNumber != _throws) return;
        if (_trigger.IsAlive()) _trigger!.Enabled = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!CanBePickedUp || other.SceneObject.GetComponent<Player>() is not { } player) return;
        if (Product.IsAlive()) player.TransferProduct(Product);
        Product = null;
        Destroy();
    }

    public override void Destroy()
    {
        Product = null;
        base.Destroy();
    }
}
