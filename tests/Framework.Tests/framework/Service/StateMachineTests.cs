/*
 * Checks the order in which a state machine calls its states, and the numbering of framework
 * objects. Traced states write each call to a shared list, which is compared as a whole at the
 * end.
 */
namespace Framework.Tests.Service;

public sealed class StateMachineTests
{
    private sealed class Traced : State
    {
        private readonly string name;
        private readonly List<string> trace;

        public Traced(string name, List<string> trace)
        {
            this.name = name;
            this.trace = trace;
        }

        public override void Enter(StateMachine machine) => trace.Add("enter " + name);

        public override void Execute(StateMachine machine, float delta) => trace.Add("execute " + name);

        public override void Exit(StateMachine machine) => trace.Add("exit " + name);
    }

    [Fact]
    public void ChangingStateExitsTheOldOneBeforeEnteringTheNewAndDisposingExitsTheLast()
    {
        var trace = new List<string>();
        var model = new object();
        var machine = new StateMachine(model);
        // Pulsing without a state is allowed and leaves no trace.
        machine.Pulse(0.1f);
        machine.ChangeState(new Traced("a", trace));
        machine.Pulse(0.1f);
        machine.ChangeState(new Traced("b", trace));
        // Null exits b and leaves no current state, so c is entered later without another exit
        // before it.
        machine.ChangeState(null);
        machine.ChangeState(new Traced("c", trace));
        Assert.Same(model, machine.Model);
        machine.Dispose();

        Assert.Equal(new[] { "enter a", "execute a", "exit a", "enter b", "exit b", "enter c", "exit c" }, trace);
        Assert.Null(machine.Model);
        Assert.Null(machine.Current);
    }

    [Fact]
    public void FrameworkObjectsAreNumberedFromOneInEachProcess()
    {
        using (new Host())
        {
            Assert.Equal(1, new C0().runtimeId);
            Assert.Equal(2, new State().runtimeId);
        }
        // The first host is disposed by now. Within it the two types shared one count, 1 then 2,
        // and a new host starts again at 1.
        using var again = new Host();
        Assert.Equal(1, new C0().runtimeId);
    }
}
