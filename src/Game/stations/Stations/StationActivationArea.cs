/*
 * Tells a station and the player when the player enters or leaves a trigger volume, and shows
 * which of the two holds by swapping one material. Awake finds the station among the parents and
 * starts with the passive look; the trigger callbacks then set the flag, notify the player and
 * change the look. SetActivationState touches the look alone, so other code can reset it without
 * changing the station.
 */
using Engine;

namespace Vantrel.Idle;

/// <summary>A trigger volume that switches its station on while the player stands in it, shown by a material.</summary>
public class StationActivationArea : Component
{
    private Station? _station;
    public Material? activeMaterial;
    public Material? passiveMaterial;
    public RendererChannel? rendererChannel;

    public Station? Station => _station;

    protected override void Awake()
    {
        _station = GetComponentInParent<Station>(true);
        SetActivationState(false);
    }

    public void SetActivationState(bool active)
    {
        var renderer = rendererChannel?.Renderer;
        if (!renderer.IsAlive()) return;
        var material = active ? activeMaterial : passiveMaterial;
        if (material is null) return;
        var materials = renderer!.SharedMaterials;
        var channel = rendererChannel!.Channel;
        // The unsigned cast covers both ends in one test: -1 turns into 4294967295 and fails just
        // as an index past the last material does.
        if ((uint)channel >= (uint)materials.Length) return;
        materials[channel] = material;
        renderer.SharedMaterials = materials;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<Player>() is not { } player) return;
        // The flag is set before the player is told, so whatever the player's handler reaches
        // already sees the new value.
        if (_station.IsAlive()) _station!.PlayerInActivationArea = true;
        player.OnActivationEnter(_station);
        SetActivationState(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GetComponent<Player>() is not { } player) return;
        if (_station.IsAlive()) _station!.PlayerInActivationArea = false;
        player.OnActivationExit(_station);
        SetActivationState(false);
    }
}
