/*
 * Polls the keyboard each frame and maps single keys to game actions: buying a station upgrade,
 * adding XP, opening dialogs and allowing world switches. The checks are independent, so keys
 * pressed in the same frame all act, in the order written.
 */
using Engine;

namespace Vantrel.Idle;

public partial class ControllerGame
{
    public const string BUY_EVERYTHING_LOG = "Buy everything";
    public const string ENABLE_WORLD_SWITCH_LOG = "Enabling World Switch";
    public const float TEST_XP_GAIN = 50f;
    public const float TEST_LEVEL_UP_DELAY = 2f;

    // The testing shortcuts are read in every build.
    protected override void Update()
    {
        if (Instance != this) return;
        if (Input.GetKeyDown(Key.B)) BuyNextStation();
        // Without a level or its XP resource the press does nothing; the UI keys below do the same
        // when UI is null.
        if (Input.GetKeyDown(Key.X)) _level?.ResourceXp?.Add(TEST_XP_GAIN, false, 0f);
        if (Input.GetKeyDown(Key.P)) UI?.OpenPlayerChangeDialog();
        if (Input.GetKeyDown(Key.L)) UI?.LevelUp(TEST_LEVEL_UP_DELAY);
        if (Input.GetKeyDown(Key.U)) UI?.OpenUpgradeDialog();
        if (Input.GetKeyDown(Key.W)) UI?.OpenWorldSelectDialog();
        if (Input.GetKeyDown(Key.S))
        {
            Log.Info(ENABLE_WORLD_SWITCH_LOG);
            CanSwitchWorlds = true;
        }
    }

    // One station per press: the first whose upgrade marker is showing.
    private static void BuyNextStation()
    {
        // Logged before the search, so the line appears even when no station qualifies.
        Log.Info(BUY_EVERYTHING_LOG);
        foreach (var station in SceneObject.FindAll<Station>())
        {
            if (!station.MarkerUpgrade.IsAlive() || !station.MarkerUpgrade!.SceneObject.ActiveInHierarchy) continue;
            station.Upgrade();
            return;
        }
    }
}
