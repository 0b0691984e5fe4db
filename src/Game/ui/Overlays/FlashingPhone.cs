/*
 * Drives the material's emission and the light's intensity from one sine wave, so both swell and
 * fade together. The Blinking setter switches the keyword and the light, and Update advances the
 * wave only while blinking is on. Awake goes through the setter, so the prop starts dark although
 * the field starts true.
 */
using Engine;

namespace Vantrel.Idle;

/// <summary>A prop whose material glows red and whose light pulses while it blinks.</summary>
public class FlashingPhone : Component
{
    public const string EMISSION = "_EMISSION";
    public const string EMISSION_COLOR = "_EmissionColor";

    public MeshRenderer? _renderer;
    public Light? _light;
    public float BlinksPerScondSpeed = 1f;
    public float lightIntensity = 5f;
    [NotContent] public float time;
    [NotContent] private bool blinking = true;

    public bool Blinking
    {
        get => blinking;
        set
        {
            blinking = value;
            if (_light.IsAlive()) _light!.Enabled = value;
            if (!_renderer.IsAlive()) return;
            var material = _renderer!.Material;
            if (value)
            {
                material.EnableKeyword(EMISSION);
                return;
            }
            material.DisableKeyword(EMISSION);
            material.SetColor(EMISSION_COLOR, Color.Black);
        }
    }

    protected override void Awake() => Blinking = false;

    protected override void Update()
    {
        if (!blinking) return;
        time += Time.Delta;
        // Sine values -1, 0 and 1 become 0, 0.5 and 1, so the light runs from 0 to lightIntensity.
        var a = (MathF.Sin(time * MathF.PI * BlinksPerScondSpeed) + 1f) / 2f;
        if (_renderer.IsAlive()) _renderer!.Material.SetColor(EMISSION_COLOR, new Color(Math.Clamp(a, 0f, 1f), 0f, 0f, 1f));
        if (_light.IsAlive()) _light!.Intensity = a * lightIntensity;
    }
}
