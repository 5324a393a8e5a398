/*
 * Checks which registered resets run, and in what order, when a run restarts and when the whole
 * process state is put back. The static constructor registers three callbacks that write to
 * s_journal along with the current Screen.NeverSleep, and the tests compare the journal after
 * ResetRun or ResetAll. Screen.NeverSleep serves as a probe for whether the engine's own process
 * state was already reset when a callback ran.
 */
using Corvane.Engine.Testing;

namespace Corvane.Engine.Tests.Core;

public sealed class ProcessStateTests : IDisposable
{
    // Registrations last for the process, so the fixtures record only while a test listens.
    private static List<string>? s_journal;

    /// <summary>
    /// Runs once, before the first test instance. The run callback is registered between the two
    /// process ones, so finding it first in the journal proves that order comes from lifetime and
    /// not from registration.
    /// </summary>
    static ProcessStateTests()
    {
        ProcessState.Register(StateLifetime.Process, () => s_journal?.Add($"process first (screen kept awake: {Screen.NeverSleep})"), typeof(FirstProcessFixture));
        ProcessState.Register(StateLifetime.Run, () => s_journal?.Add($"run (screen kept awake: {Screen.NeverSleep})"), typeof(RunFixture));
        ProcessState.Register(StateLifetime.Process, () => s_journal?.Add("process second"), typeof(SecondProcessFixture));
    }

    public ProcessStateTests() => s_journal = [];

    public void Dispose()
    {
        // Cleared before ResetAll so the callbacks record nothing during cleanup. The reset also
        // undoes the NeverSleep value a test has set.
        s_journal = null;
        ProcessState.ResetAll();
    }

    [Fact]
    public void A_restart_puts_back_only_what_lives_for_one_run()
    {
        Screen.NeverSleep = true;

        ProcessState.ResetRun();

        Assert.Equal(["run (screen kept awake: True)"], s_journal);
        Assert.True(Screen.NeverSleep);
    }

    [Fact]
    public void A_fresh_start_puts_back_run_state_first_then_each_layer_after_the_layers_it_builds_on()
    {
        Screen.NeverSleep = true;

        ProcessState.ResetAll();

        // The engine beneath this assembly was already back when its process state was reset.
        Assert.Equal(
            ["run (screen kept awake: True)", "process first (screen kept awake: False)", "process second"],
            s_journal);
    }

    [Fact]
    public void A_registration_names_the_types_it_owns()
    {
        Assert.True(ProcessState.IsRegistered(typeof(RunFixture)));
        Assert.True(ProcessState.IsRegistered(typeof(Screen)));
        Assert.False(ProcessState.IsRegistered(typeof(ProcessStateTests)));
        // A registration without any owner type is refused.
        Assert.Throws<ArgumentException>(() => ProcessState.Register(StateLifetime.Process, () => { }));
    }

    private static class FirstProcessFixture;

    private static class RunFixture;

    private static class SecondProcessFixture;
}
