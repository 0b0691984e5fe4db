/*
 * Keeps the list of carried products, bottom first, and places them each time the list changes.
 * Without bones UpdateProductsPositions stacks them in a column; with bones it returns at once and
 * LateUpdate reads the posed chain and lays the stack along it. Both layouts set StackTopPosition,
 * which is where the next product is sent and where the capacity sign goes. UpdateCarry follows
 * each change to blend the carrying pose and tell the listeners. Init has to run before products
 * are added, since it sets the agent and prepares the chain.
 */
using System.Numerics;
using Engine;

namespace Vantrel.Idle;

/// <summary>
/// The visible stack on the player and on walking agents: products under a holder, in a column or along a chain of
/// bones held in the arms, with the carrying pose following the load and a capacity sign over the top.
/// </summary>
public class AgentCarry : AgentCarryBase
{
    public const float CarryRigTime = 0.2f;
    public const float CarryLeanRigTime = 0.6f;
    public const string ProductNotFound = "Cannot find product with guid ";
    public const string CannotInstantiate = "Cannot instantiate product {0} from {1}";

    private static readonly Vector3 Up = Vector3.UnitY;

    public Transform? Holder;
    public RigLayer? carryRig;
    public RigLayer? carryLeanRig;
    [NotContent] public SignMax? signMax;
    [NotContent] public int randomSeed = 1;
    private readonly List<Product> _products = new();
    private AgentBase? _agent;
    /// <summary>
    /// In the holder's space, like the positions given to the products.
    /// </summary>
    [NotContent] public Vector3 StackTopPosition;
    public List<Transform> bones = new();
    /// <summary>
    /// Limits the column only; zero or less means no limit.
    /// </summary>
    public float maxStackHeight = -1f;
    public ProductRotation productRotation;
    /// <summary>
    /// Holds one point more than there are bones, as does rotations: the last entry is the far end
    /// of the chain, beyond the last bone.
    /// </summary>
    [NotContent] public List<Vector3>? positions;
    [NotContent] public List<Quaternion>? rotations;
    public Vector3 rotationRandomMin;
    public Vector3 rotationRandomMax;
    public Vector3 positionRandomMin;
    public Vector3 positionRandomMax;
    [NotContent] public RigConstraints? rigBuilder;
    [NotContent] public float carryLeanRigWeightTarget;
    /// <summary>
    /// The weight last asked for, not the weight reached. UpdateRig compares against it, so
    /// repeated updates with the same load do not restart a blend that is still running.
    /// </summary>
    [NotContent] public float carryRigWeightTarget;

    // Every pass reseeds with the same seed, so the draws are kept once and read again instead of re-made.
    private System.Random? _jitter;
    /// <summary>
    /// The seed the kept draws were made from; when randomSeed differs, Draw throws them away and
    /// starts again.
    /// </summary>
    private int _jitterSeed;
    private readonly List<float> _jitterDraws = new();

    private bool _carriedByPlayer;
    /// <summary>
    /// Set once Init has found bones; until then LateUpdate does nothing.
    /// </summary>
    private bool _followBones;

    public override List<Product> Products => _products;

    public override int TotalProductCount => _products.Count;

    public int ProductsWeight
    {
        get
        {
            var weight = 0;
            for (var i = 0; i < _products.Count; i++)
                if (_products[i].IsAlive() && _products[i].Definition is { } kind) weight += kind.Weight;
            return weight;
        }
    }

    public override bool IsEnabled
    {
        set
        {
            Holder?.SceneObject.SetActive(value);
            if (rigBuilder.IsAlive()) rigBuilder!.Enabled = value;
        }
    }

    protected override void Awake()
    {
        // The fallback must come first, because the search for the sign below starts at Holder.
        Holder ??= Transform;
        rigBuilder = GetComponentInChildren<RigConstraints>(true);
        signMax = Holder.GetComponentInChildren<SignMax>(true);
        randomSeed = Rng.Range(0, 1000);
    }

    public override void Init(AgentBase? agent, List<string>? productGuids)
    {
        _agent = agent;
        // The player's character carries its stack on its own object.
        _carriedByPlayer = agent.IsAlive() && agent!.GetComponent<Player>() is not null;
        // The chain is prepared before any product is added, because adding reads
        // StackTopPosition. The rig weights are then set directly, without a blend, to the last
        // targets.
        SetupBones();
        if (carryRig.IsAlive()) carryRig!.Weight = carryRigWeightTarget;
        if (carryLeanRig.IsAlive()) carryLeanRig!.Weight = carryLeanRigWeightTarget;
        AddProducts(productGuids);
    }

    /// <summary>Makes the saved products on top of the stack; unknown kinds and templates without a product are skipped.</summary>
    public void AddProducts(List<string>? guids)
    {
        if (guids is null || guids.Count == 0) return;
        var collection = ControllerGame.Level?.ProductCollection;
        for (var i = 0; i < guids.Count; i++)
        {
            var guid = guids[i];
            var definition = collection?.GetProductDefiniton(guid);
            if (definition is null)
            {
                Log.Warning(ProductNotFound + guid, this);
                continue;
            }
            var product = definition.Template.IsAlive() ? SceneObject.Instantiate(definition.Template!, Holder) : null;
            if (product is null)
            {
                Log.Warning(string.Format(System.Globalization.CultureInfo.CurrentCulture, CannotInstantiate, definition.Template, definition), this);
                continue;
            }
            product.Definition = definition;
            product.MoveProduct(Holder!, TopDestination());
            _products.Add(product);
        }
        // The top does not move during the loop, so the new products share one destination until
        // they are laid out here. The layout runs before UpdateCarry, which may move the sign to
        // the new top.
        UpdateProductsPositions();
        UpdateCarry();
    }

    public override void AddProducts(List<Product>? list)
    {
        if (list is null) return;
        for (var i = 0; i < list.Count; i++)
        {
            var product = list[i];
            if (!product.IsAlive()) continue;
            product.MoveProduct(Holder!, TopDestination());
            _products.Add(product);
            // Laying out after each product raises the column's top, so the next one in the list
            // is sent above this one.
            UpdateProductsPositions();
        }
        UpdateCarry();
    }

    public override void TransferProduct(Product? product, float delay)
    {
        if (!product.IsAlive()) return;
        // The destination is read before the product joins the list, so it is the top of the stack
        // below it.
        product!.TransferProduct(Holder!, TopDestination(), delay, -1f);
        _products.Add(product);
        if (_carriedByPlayer) ControllerGame.Level?.AudioCollection?.ProductTransferToPlayer.Play();
        UpdateCarry();
        UpdateProductsPositions();
    }

    public override Product? RemoveProduct(ProductDef? product)
    {
        if (_products.Count == 0) return null;
        var anyKind = product is null || product.IsAny;
        // Searched from the top down, so with A, B, A in the stack a request for A takes the upper
        // one. Null or an "any" kind takes the topmost product. The product is returned still
        // alive and under its present parent; placing or releasing it is the caller's job.
        for (var i = _products.Count - 1; i >= 0; i--)
        {
            var carried = _products[i];
            if (!anyKind && !ReferenceEquals(carried.Definition, product)) continue;
            _products.RemoveAt(i);
            UpdateCarry();
            if (_carriedByPlayer) ControllerGame.Level?.AudioCollection?.ProductTransferFromPlayer.Play();
            UpdateProductsPositions();
            return carried;
        }
        return null;
    }

    public override int GetProductCount(ProductDef? product)
    {
        if (product is null || product.IsAny) return _products.Count;
        var count = 0;
        for (var i = 0; i < _products.Count; i++)
            if (ReferenceEquals(_products[i].Definition, product)) count++;
        return count;
    }

    public override ProductDef? GetTopProduct() => _products.Count == 0 ? null : _products[^1].Definition;

    /// <summary>
    /// One entry per product, bottom first, with an empty string for a product without a
    /// definition. An empty stack gives null, which Init accepts.
    /// </summary>
    public override List<string>? GetProductsGuids()
    {
        if (_products.Count == 0) return null;
        var guids = new List<string>(_products.Count);
        for (var i = 0; i < _products.Count; i++) guids.Add(_products[i].Definition?.UniqueId ?? string.Empty);
        return guids;
    }

    public override void DestroyProducts()
    {
        for (var i = 0; i < _products.Count; i++)
            ProductPool.Release(_products[i]);
        // Cleared only after each product has gone back to the pool. The layout that follows then
        // finds no products and puts the column's top back at the origin.
        _products.Clear();
        UpdateProductsPositions();
        UpdateCarry();
    }

    /// <summary>Lays the stack out as a column from the holder's origin; with bones the chain routine lays it out instead.</summary>
    public void UpdateProductsPositions()
    {
        if (bones is { Count: > 0 }) return;
        StackTopPosition = Vector3.Zero;
        var height = 0f;
        for (var i = 0; i < _products.Count; i++)
        {
            var t1 = Draw(2 * i);
            var t2 = Draw(2 * i + 1);
            var product = _products[i];
            if (!product.IsAlive()) continue;
            // One draw serves all three axes, so the offset lies on the line between the two
            // corners and not anywhere in the box.
            var position = Up * height + (positionRandomMin + (positionRandomMax - positionRandomMin) * t1);
            var rotation = Quat.Euler(rotationRandomMin + (rotationRandomMax - rotationRandomMin) * t2);
            product.UpdatePosition(position, rotation, productRotation);
            // Tested after the product is placed, so the last one may reach over the limit. With a
            // limit of 1 and sizes of 0.4, products stand at 0, 0.4 and 0.8; then 0.8 + 0.4 passes
            // 1 and the fourth starts again at 0.
            if (maxStackHeight > 0f && maxStackHeight < height + product.size) height = 0f;
            else height += product.size;
            StackTopPosition = Up * height;
        }
    }

    /// <summary>Lays the stack out along the bone chain, starting again at the chain's root once its length is used up.</summary>
    public void UpdatePositions()
    {
        if (bones is null || bones.Count < 2 || positions is null || rotations is null) return;
        var points = positions.Count;
        // The walk below needs a chain with some length: on a chain of zero length its inner loop
        // would start over for ever.
        if (ChainLength() <= 0f)
        {
            LayOutAtRoot();
            return;
        }
        // Here k is the point that ends the current segment, end is the chain's length up to that
        // point, and height is the summed size of the products placed since the last start at the
        // root.
        var k = 1;
        var length = Vector3.Distance(positions[0], positions[1]);
        var end = length;
        var height = 0f;
        var i = 0;
        while (true)
        {
            // Zero-length segments are passed over: they never lift the end above the height.
            while (end <= height)
            {
                k++;
                if (k >= points)
                {
                    k = 1;
                    end = 0f;
                    height = 0f;
                }
                length = Vector3.Distance(positions[k - 1], positions[k]);
                end += length;
            }
            // The share of the segment already used. With segments of 1 and 2 and products of 0.6,
            // the third stands at height 1.2: k is 2, end is 3, and (2 + 1.2 - 3) / 2 puts it a
            // tenth of the way along the second segment.
            var t = Math.Clamp((length + height - end) / length, 0f, 1f);
            StackTopPosition = Vector3.Lerp(positions[k - 1], positions[k], t);
            // The loop makes one pass more than there are products; that last pass only finds the
            // top of the stack.
            if (i == _products.Count) return;
            PlaceOnChain(i, StackTopPosition, Quaternion.Slerp(rotations[k - 1], rotations[k], t));
            if (_products[i].IsAlive()) height += _products[i].size;
            i++;
        }
    }

    private void LayOutAtRoot()
    {
        StackTopPosition = positions![0];
        for (var i = 0; i < _products.Count; i++) PlaceOnChain(i, StackTopPosition, rotations![0]);
    }

    private void PlaceOnChain(int index, Vector3 top, Quaternion chain)
    {
        var t1 = Draw(2 * index);
        var t2 = Draw(2 * index + 1);
        var product = _products[index];
        if (!product.IsAlive()) return;
        var jitter = Quat.Euler(rotationRandomMin + (rotationRandomMax - rotationRandomMin) * t2);
        var position = top + positionRandomMin + (positionRandomMax - positionRandomMin) * t1;
        // The factors cannot be swapped: the chain's rotation applies first and the jitter turns
        // the result.
        product.UpdatePosition(position, jitter * chain, productRotation);
    }

    private float ChainLength()
    {
        var total = 0f;
        for (var k = 1; k < positions!.Count; k++) total += Vector3.Distance(positions[k - 1], positions[k]);
        return total;
    }

    private void SetupBones()
    {
        if (bones is null || bones.Count == 0) return;
        positions = new List<Vector3>(bones.Count + 1);
        rotations = new List<Quaternion>(bones.Count + 1);
        for (var i = 0; i < bones.Count; i++)
        {
            var bone = bones[i];
            positions.Add(bone.IsAlive() ? bone.Position : Vector3.Zero);
            rotations.Add(bone.IsAlive() ? bone.LocalRotation : Quaternion.Identity);
        }
        // Makes room for the far end of the chain, which ReadBones works out from the last two
        // bones.
        positions.Add(Vector3.Zero);
        rotations.Add(Quaternion.Identity);
        _followBones = true;
        UpdatePositions();
    }

    // Late in the frame the animator and the rig layers have posed the bones, so the stack follows this frame's pose.
    protected override void LateUpdate()
    {
        if (!_followBones) return;
        ReadBones();
        UpdatePositions();
    }

    // The chain's points in the holder's space and its accumulated local rotations, read after the pose is applied.
    private void ReadBones()
    {
        if (positions is null || rotations is null || !Holder.IsAlive()) return;
        // The list of bones is public and may change after Init, so the count is held to the
        // points that were prepared, less the far end.
        var n = Math.Min(bones.Count, positions.Count - 1);
        var accumulated = Quaternion.Identity;
        for (var i = 0; i < n; i++)
        {
            var bone = bones[i];
            // A lost bone keeps its last point and rotation and adds nothing to the rotations of
            // the bones after it.
            if (!bone.IsAlive()) continue;
            positions[i] = Holder!.InverseTransformPoint(bone.Position);
            accumulated *= bone.LocalRotation;
            rotations[i] = accumulated;
        }
        // Extends the line through the last two bones so that a tall stack has somewhere to go.
        // With bones at heights 0.4 and 0.5 the end lies at 0.4 + 0.1 * 10 = 1.4, nine bone gaps
        // past the last bone.
        if (n >= 2) positions[n] = positions[n - 2] + (positions[n - 1] - positions[n - 2]) * 10f;
        else if (n == 1) positions[1] = positions[0];
        // With equal rotations at both ends, products on the extended segment keep the last bone's
        // turn.
        if (n >= 1) rotations[n] = rotations[n - 1];
    }

    /// <summary>The rig update, then <see cref="AgentCarryBase.OnCarryUpdated"/>.</summary>
    public void UpdateCarry()
    {
        UpdateRig();
        OnCarryUpdated.Invoke();
    }

    private void UpdateRig()
    {
        // The sign moves only when SetValue returns true. Without an agent or a definition the
        // capacity passed is 0.
        if (signMax.IsAlive() && signMax!.SetValue(TotalProductCount, _agent?.Definition?.CarryCapacity ?? 0))
            signMax.Reposition(StackTopPosition);
        // The lean depends on this rig: without it the method ends here and the lean layer is not
        // touched.
        if (!carryRig.IsAlive()) return;
        if (_agent.IsAlive() && _agent!.IsPaused)
        {
            HoldStill(carryRig!);
            carryRigWeightTarget = 0f;
            if (carryLeanRig.IsAlive()) HoldStill(carryLeanRig!);
            carryLeanRigWeightTarget = 0f;
            return;
        }
        var carryTarget = _products.Count > 0 ? 1f : 0f;
        if (carryTarget != carryRigWeightTarget)
        {
            carryRigWeightTarget = carryTarget;
            BlendWeight(carryRig!, carryTarget, CarryRigTime);
        }
        if (!carryLeanRig.IsAlive()) return;
        // The lean grows with the load: none gives 0, one product 0.5, two or more 1.
        var leanTarget = Math.Clamp(_products.Count * 0.5f, 0f, 1f);
        if (leanTarget == carryLeanRigWeightTarget) return;
        carryLeanRigWeightTarget = leanTarget;
        BlendWeight(carryLeanRig!, leanTarget, CarryLeanRigTime);
    }

    // A paused carrier drops its pose at once; the stored targets are cleared so the next update blends it back.
    private static void HoldStill(RigLayer rig)
    {
        Tweens.Kill(rig);
        rig.Weight = 0f;
    }

    private static void BlendWeight(RigLayer rig, float target, float time)
    {
        // An earlier blend has to stop first, or two tweens would write the same weight.
        Tweens.Kill(rig);
        Tweens.To(rig, static r => r.Weight, static (r, w) => r.Weight = w, target, time);
    }

    // A product reads its destination as it is sent and keeps none of it, so one place serves every hand-over.
    private readonly PosDir _top = new();

    private PosDir TopDestination()
    {
        var top = _top;
        // The object still holds the values of the last hand-over, so the fields are written again
        // on each call.
        top.productRotation = productRotation;
        top.position = StackTopPosition;
        top.rotation = default;
        top.scale = Vector3.One;
        top.queueIndex = 0;
        top.inQueueFront = false;
        top.Slot = null;
        return top;
    }

    /// <summary>
    /// Draws are made in order and kept, so an index gives the same number in each pass and the
    /// stack does not shake. Slot i uses 2i for its offset and 2i + 1 for its rotation. The jitter
    /// belongs to the slot, so a product that moves down after a removal takes the draws of its new
    /// place.
    /// </summary>
    private float Draw(int index)
    {
        if (_jitter is null || _jitterSeed != randomSeed)
        {
            _jitter = new System.Random(randomSeed);
            _jitterSeed = randomSeed;
            _jitterDraws.Clear();
        }
        while (_jitterDraws.Count <= index) _jitterDraws.Add(Math.Clamp((float)_jitter.NextDouble(), 0f, 1f));
        return _jitterDraws[index];
    }
}
