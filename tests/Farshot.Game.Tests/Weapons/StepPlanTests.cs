using Farshot.Engine;
using Farshot.Game.Weapons;

namespace Farshot.Game.Tests.Weapons;

/// <summary>A weapon's later steps as the shot clock runs them: in the order planned, once due, and without making anything.</summary>
public class StepPlanTests : GameTest
{
    /// <summary>A weapon that only plans steps and notes the ones run.</summary>
    sealed class Planner : Behaviour, IPlannedSteps
    {
        StepPlan _plan = new(StepPlan.Room);
        public readonly int[] Ran = new int[64];
        public int RanCount;

        bool IPlannedSteps.WaitListed { get; set; }
        Behaviour IPlannedSteps.Owner => this;
        bool IPlannedSteps.RunDueSteps() => _plan.RunDue(this);
        void IPlannedSteps.RunStep(int step) => Ran[RanCount++] = step;

        public void Plan(int step, float seconds) => _plan.Plan(this, step, seconds);
        public int Planned => _plan.Count;
    }

    Planner NewPlanner(string name) => World.CreateObject(name).AddComponent<Planner>();

    [Fact]
    public void A_weapons_first_steps_make_nothing_once_another_weapon_ran_the_code()
    {
        var warm = NewPlanner("warm");
        Run.Step();
        for (int i = 0; i < 3; i++) warm.Plan(i, 0.05f * i);
        Run.StepSeconds(0.5f);
        Assert.Equal(3, warm.RanCount);
        // a weapon built at load that has never planned a step: its first shot, mid-fight
        var fresh = NewPlanner("fresh");
        Run.Step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < StepPlan.Room; i++) fresh.Plan(i, 0.02f * i);
        for (int f = 0; f < 30; f++) Run.Step();
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(StepPlan.Room, fresh.RanCount);
        Assert.Equal(0, fresh.Planned);
        Assert.Equal(0, made);
    }

    [Fact]
    public void More_steps_than_its_room_still_run_each_once_in_the_order_of_their_times()
    {
        var p = NewPlanner("busy");
        Run.Step();
        int n = StepPlan.Room * 2 + 3;
        // planned out of time order, the later ones first, each due in a frame of its own
        for (int i = 0; i < n; i++) p.Plan(i, 0.05f * (n - i));
        Run.StepSeconds(1.5f);
        Assert.Equal(n, p.RanCount);
        for (int i = 0; i < n; i++) Assert.Equal(n - 1 - i, p.Ran[i]);
        Assert.Equal(0, ShotClock.For(World).Waiting);
    }
}
