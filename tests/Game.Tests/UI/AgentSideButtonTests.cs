using Engine;
using Game.Tests.Upgrades;
using Vantrel.Idle;

namespace Game.Tests.UI;

/// <summary>The VIP button follows the world's VIP: shown while it is being served, counting down its patience.</summary>
public sealed class AgentSideButtonTests : IDisposable
{
    private readonly UpgradeShop _shop = new("maple", 0);

    // Being served at a station, without a station to serve it: the button only reads the state's kind and its age.
    private sealed class BeingServed : AIState_Process
    {
        public BeingServed() : base(null, Station.ProcessType.UNDEFINED)
        {
        }

        public override void StateEnter(AgentAI agent, AIState? previousState)
        {
        }

        public override void StateExit(AgentAI agent, AIState? nextState)
        {
        }
    }

    private Agent AddVip(float patience)
    {
        var agent = new SceneObject("Guest").AddComponent<Agent>();
        agent.AgentAI = new AgentAIVIP();
        agent.AgentAI.Init(agent);
        agent.SpawnItem = new SpawnItem { PatienceInQueue = patience };
        ControllerGame.AgentManager!.OnAgentEntered(agent);
        return agent;
    }

    [Fact]
    public void The_vip_button_slides_in_while_the_vip_is_served_counts_down_and_lets_go_when_it_leaves()
    {
        var button = ControllerGame.UI!.vipButton!;
        var vip = AddVip(30f);
        _shop.Play.Step();
        Assert.Same(vip, button.FollowedAgent);
        Assert.False(button.SceneObject.ActiveSelf);

        vip.AgentAI!.GoToState(new BeingServed());
        _shop.Play.Run(10.5f);
        Assert.True(button.IsShown);
        Assert.Equal("19", button.timerText!.Value);

        ControllerGame.AgentManager!.RemoveAgent(vip);
        _shop.Play.Run(0.6f);
        Assert.Null(button.FollowedAgent);
        Assert.False(button.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_countdown_past_zero_keeps_the_last_time_shown()
    {
        var button = ControllerGame.UI!.vipButton!;
        var vip = AddVip(2.5f);
        vip.AgentAI!.GoToState(new BeingServed());
        _shop.Play.Run(1.2f);
        Assert.Equal("1", button.timerText!.Value);
        _shop.Play.Run(3f);
        Assert.Equal("0", button.timerText.Value);
        // past zero the label is no longer written
        button.timerText.Value = "0:00";
        _shop.Play.Run(1f);
        Assert.Equal("0:00", button.timerText.Value);
        Assert.True(button.IsShown);
    }

    public void Dispose() => _shop.Dispose();
}
