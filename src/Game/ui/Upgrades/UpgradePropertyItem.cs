/*
 * Draws one property row from values it pulls through delegates: Init stores the level and cost
 * callbacks and the list of steps, binds the buy button and calls UpdateState. UpdateState asks
 * the callbacks for the current numbers, stops when they equal the ones drawn last, and otherwise
 * passes them to DrawPips, DrawGain and DrawButton. A click runs the callback given to Init and
 * redraws nothing itself, so the owner has to call UpdateState after a purchase. Clear resets the
 * row for both Destroy and OnDestroy, after which Init must run again.
 */
using System.Globalization;
using Engine;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>One bought property of an upgrade row: level pips, the current value, the next step's gain and the buy button.</summary>
public class UpgradePropertyItem : PoolableUI
{
    public const string MaxedText = "MAXED";

    public delegate int GetLevel();

    public delegate int GetCost();

    public SceneObject? xpIcon;
    public Image? properyIcon;
    public Text? textTitle;
    public Text? textLevel;
    public Text? textValue;
    public Text? textValueAdd;
    public string percentFormatting = "+{0}%";
    public string valueFormatting = "+{0}";
    public ButtonBase? buttonBuy;
    public RectTransform? TaskObjectHolder;
    public SceneObject? protoPipOn;
    public SceneObject? protoPipOff;
    /// <summary>
    /// Runs parallel to _pipReached: entry i of both lists describes step i, so they must grow,
    /// change and shrink together.
    /// </summary>
    [NotContent] public readonly List<SceneObject> pips = new();
    [NotContent] private GetLevel? _level;
    /// <summary>
    /// At most one of the two step lists is set; StepCount and ValueAt look at this one first.
    /// </summary>
    [NotContent] private List<AgentDefinition.ValueLevel>? _levelsAgent;
    [NotContent] private List<StationUpgradeDef.ValueLevel>? _levelsStation;
    [NotContent] private GetCost? _cost;
    [NotContent] private Action? _onUpgradeClicked;
    [NotContent] private string? taskObjectId;
    public RectTransform? ParticleXpSource;
    [NotContent] private UpgradablePropertyDef? property;

    [NotContent] private Action<ButtonBase>? _onClicked;
    /// <summary>
    /// The inputs of the last redraw. A level of int.MinValue marks nothing as drawn yet, so the
    /// next UpdateState gets past its comparison. The step values are not part of it, so editing a
    /// value inside the same list shows only after Init or a change in one of these four.
    /// </summary>
    [NotContent] private (int Level, int Cost, bool Affordable, int Steps) _drawn = (int.MinValue, 0, false, 0);
    [NotContent] private readonly List<bool> _pipReached = new();

    public UpgradablePropertyDef? Property => property;
    public string? TaskObjectId => taskObjectId;

    /// <summary>The state the buy button was last given.</summary>
    public IUIState.UIState ButtonState { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        // Both prototypes stay hidden and serve only as sources for copies; DrawPips activates
        // each copy itself.
        protoPipOn?.SetActive(false);
        protoPipOff?.SetActive(false);
    }

    public void Init(UpgradablePropertyDef? prop, GetLevel level, List<AgentDefinition.ValueLevel> levels, GetCost cost, Action onUpgradeClicked, string? taskId)
    {
        _levelsAgent = levels;
        // Without this reset, a row reused for another kind of upgradable would keep two lists,
        // and the agent list would win over the station list.
        _levelsStation = null;
        Init(prop, level, cost, onUpgradeClicked, taskId);
    }

    public void Init(UpgradablePropertyDef? prop, GetLevel level, List<StationUpgradeDef.ValueLevel> levels, GetCost cost, Action onUpgradeClicked, string? taskId)
    {
        _levelsStation = levels;
        _levelsAgent = null;
        Init(prop, level, cost, onUpgradeClicked, taskId);
    }

    /// <summary>
    /// Both typed overloads end here after choosing their list. This one leaves the lists alone, so
    /// calling it directly keeps whichever list is already set.
    /// </summary>
    public void Init(UpgradablePropertyDef? prop, GetLevel level, GetCost cost, Action onUpgradeClicked, string? taskId)
    {
        property = prop;
        taskObjectId = taskId;
        if (properyIcon is not null) properyIcon.OverrideSprite = prop?.Icon;
        if (textTitle is not null) textTitle.Value = prop?.Title ?? "";
        _cost = cost;
        _onUpgradeClicked = onUpgradeClicked;
        _level = level;
        if (buttonBuy is not null)
        {
            // The delegate is created once and kept, and it is removed before it is added, so
            // running Init again on the same row does not make one click buy twice.
            _onClicked ??= OnClicked;
            buttonBuy.OnClicked.RemoveListener(_onClicked);
            buttonBuy.OnClicked.AddListener(_onClicked);
        }
        // A new property may have the same level, price and step count as the previous one, so the
        // comparison has to be reset or the old value would stay on screen.
        _drawn = (int.MinValue, 0, false, 0);
        UpdateState();
    }

    private int StepCount => _levelsAgent?.Count ?? _levelsStation?.Count ?? 0;

    /// <summary>
    /// Does no range check: callers must pass a step from 0 to StepCount - 1. UpdateState clamps
    /// first, and DrawGain reads step + 1 only when that step exists.
    /// </summary>
    private float ValueAt(int step) =>
        _levelsAgent is not null ? _levelsAgent[step].Value : _levelsStation is not null ? _levelsStation[step].Value0 : 0f;

    /// <summary>Redraws pips, value, gain, price and button from the upgradable's current step and the cash.</summary>
    public void UpdateState()
    {
        // A missing cost callback gives -1, which DrawButton treats like a maxed property.
        var cost = _cost?.Invoke() ?? -1;
        var level = _level?.Invoke() ?? 0;
        var n = StepCount;
        // Cost must be positive, so a maxed property never counts as affordable. While there is no
        // level or cash resource, the cash counts as 0.
        var affordable = cost > 0 && (ControllerGame.Level?.ResourceCash?.AmountInt ?? 0) >= cost;
        // Cash changes redraw every row; a row whose step, price and affordability stand still keeps what it shows.
        if (_drawn == (level, cost, affordable, n)) return;
        _drawn = (level, cost, affordable, n);
        DrawPips(level, n);
        if (n == 0) return;
        // The level may lie outside the list: with 5 steps, level 7 shows step 4 and level -1
        // shows step 0. DrawPips gets the unclamped level.
        var step = Math.Clamp(level, 0, n - 1);
        var v = ValueAt(step);
        var asPercent = property?.displayAsPercent ?? false;
        if (textValue is not null)
            textValue.Value = asPercent
                ? string.Format(CultureInfo.CurrentCulture, "{0}%", Round(v * 100f))
                : string.Format(CultureInfo.CurrentCulture, "{0}", v);
        DrawGain(step, n, v, asPercent);
        DrawButton(cost, affordable);
    }

    /// <summary>
    /// Shows the gain of the next step over the current one. With the default formats, 10 to 15
    /// gives "+5". As a percentage the gain is relative to the current value: 0.5 to 0.6 gives
    /// "+20%", not "+10%".
    /// </summary>
    private void DrawGain(int step, int n, float v, bool asPercent)
    {
        if (textValueAdd is null) return;
        // The last step has no successor, so the gain is hidden and ValueAt is not asked for a
        // step past the end.
        if (step >= n - 1)
        {
            textValueAdd.SceneObject.SetActive(false);
            return;
        }
        var w = ValueAt(step + 1);
        var inverted = property?.displayInverted ?? false;
        // Inverted properties improve as they fall, so the gain is measured against the next
        // value: 2 to 1.6 gives 0.4 * 100 / 1.6, shown as "+25%".
        var divisor = asPercent ? (inverted ? w : v) : 1f;
        // A step value of 0 has no percentage to show.
        if (divisor == 0f)
        {
            textValueAdd.SceneObject.SetActive(false);
            return;
        }
        textValueAdd.SceneObject.SetActive(true);
        if (!asPercent) textValueAdd.Value = string.Format(CultureInfo.CurrentCulture, valueFormatting, Round(w - v));
        else if (inverted) textValueAdd.Value = string.Format(CultureInfo.CurrentCulture, percentFormatting, Round((v - w) * 100f / w));
        else textValueAdd.Value = string.Format(CultureInfo.CurrentCulture, percentFormatting, Round((w - v) * 100f / v));
    }

    private void DrawButton(int cost, bool affordable)
    {
        if (buttonBuy is null) return;
        // A price of zero or less means there is nothing left to buy.
        if (cost <= 0)
        {
            xpIcon?.SetActive(false);
            if (buttonBuy.Text is not null) buttonBuy.Text.Value = MaxedText;
            SetButton(IUIState.UIState.MAXED, false);
            return;
        }
        xpIcon?.SetActive(true);
        if (buttonBuy.Text is not null) buttonBuy.Text.Value = Utilities.ToResourceValue(cost);
        SetButton(affordable ? IUIState.UIState.DEFAULT : IUIState.UIState.DISABLED, affordable);
    }

    /// <summary>
    /// Relies on DrawButton having returned already when there is no button; ButtonState then keeps
    /// its earlier value.
    /// </summary>
    private void SetButton(IUIState.UIState state, bool interactable)
    {
        ButtonState = state;
        buttonBuy!.SetState(state);
        buttonBuy.Interactable = interactable;
    }

    // Pips are kept where they already show the right kind, so redrawing makes only what changed.
    private void DrawPips(int level, int n)
    {
        var parent = protoPipOn?.Transform.Parent;
        for (var i = 0; i < n; i++)
        {
            // Step 0 counts as reached at level 0, so level 2 of 5 lights three pips. Going from
            // level 1 to 2 replaces only pip 2.
            var reached = i <= level;
            if (i < pips.Count && _pipReached[i] == reached && pips[i].IsAlive()) continue;
            var proto = reached ? protoPipOn : protoPipOff;
            if (proto is null || parent is null) continue;
            var pip = SceneObject.Instantiate(proto, parent);
            pip.SetActive(true);
            if (i < pips.Count)
            {
                // A pip may already have been destroyed from outside; then only its slot is
                // refilled.
                if (pips[i].IsAlive()) SceneObject.Destroy(pips[i]);
                pips[i] = pip;
                _pipReached[i] = reached;
            }
            else
            {
                pips.Add(pip);
                _pipReached.Add(reached);
            }
            pip.Transform.SiblingIndex = proto.Transform.SiblingIndex + 1 + i;
        }
        while (pips.Count > n) RemoveLastPip();
    }

    private void RemoveLastPip()
    {
        var last = pips.Count - 1;
        if (pips[last].IsAlive()) SceneObject.Destroy(pips[last]);
        pips.RemoveAt(last);
        _pipReached.RemoveAt(last);
    }

    /// <summary>Listener of the buy button.</summary>
    public void OnClicked(ButtonBase button) => _onUpgradeClicked?.Invoke();

    public override void Destroy()
    {
        Clear();
        base.Destroy();
    }

    // A row destroyed with its panel lets go of its button and upgradable too.
    protected override void OnDestroy()
    {
        Clear();
        base.OnDestroy();
    }

    /// <summary>
    /// Can run twice for one row, first from Destroy and later from OnDestroy; the second run finds
    /// an empty pip list and null fields.
    /// </summary>
    private void Clear()
    {
        while (pips.Count > 0) RemoveLastPip();
        property = null;
        _onUpgradeClicked = null;
        taskObjectId = null;
        _level = null;
        _levelsAgent = null;
        _levelsStation = null;
        _cost = null;
        if (buttonBuy.IsAlive()) buttonBuy!.OnClicked.RemoveAllListeners();
        _drawn = (int.MinValue, 0, false, 0);
    }

    /// <summary>
    /// Halves go to the even neighbour, so 2.5 becomes 2 and 3.5 becomes 4.
    /// </summary>
    private static int Round(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);
}
