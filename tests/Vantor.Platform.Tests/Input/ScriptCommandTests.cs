/*
 * Shows how a program extends the script format with its own commands through ScriptCommands. A
 * factory turns the rest of a line into an IScriptCommand when the script is parsed, and Run is
 * called once the script reaches that line. The small commands here wait, fail or take a note,
 * which lets the tests check the script's clock, its stopping and its error reports.
 */
using Vantor.Platform;
using Vantor.Platform.Tests.Ui;

namespace Vantor.Platform.Tests.Input;

/// <summary>Commands a program adds to the script format.</summary>
public class ScriptCommandTests : UiTest
{
    /// <summary>
    /// Returning false keeps the command current, so it runs again on a later frame; true lets the
    /// script move on.
    /// </summary>
    private sealed class Until(Func<bool> done) : IScriptCommand
    {
        public bool Run(ScriptContext context) => done();
    }

    /// <summary>
    /// Returns true, so it is the call to Fail that ends the script, not an unfinished command.
    /// </summary>
    private sealed class Failing : IScriptCommand
    {
        public bool Run(ScriptContext context) { context.Fail("[Test] failing: as asked."); return true; }
    }

    /// <summary>
    /// Notes the script's own time, which stands still while another command waits.
    /// </summary>
    private sealed class Note(string text, List<string> seen) : IScriptCommand
    {
        public bool Run(ScriptContext context) { seen.Add($"{text}@{context.Time:0.0}"); return true; }
    }

    [Fact]
    public void A_waiting_command_holds_the_clock_so_later_lines_keep_their_distance()
    {
        bool open = false;
        var seen = new List<string>();
        var commands = new ScriptCommands()
            .Add("wait-open", _ => new Until(() => open))
            .Add("note", rest => new Note(rest, seen));
        // The key comes 0.4 s and the note 0.5 s after the wait; these gaps must hold however long
        // the wait lasts.
        var script = ScriptedInput.Parse("0.1 wait-open\n0.5 key Space down\n0.6 note after\n", commands);
        script.Attach(Engine);
        // A full second passes, well beyond 0.5, yet the key stays up because the script clock is
        // held at 0.1.
        StepSeconds(1f);
        Assert.False(Engine.Input.IsKeyDown(Key.Space));
        open = true;
        double openedAt = Engine.Time.RealSinceStartupPrecise;
        // After opening, 0.3 s is short of the 0.4 s gap; the next 0.2 s passes it and the last
        // 0.2 s also passes the note's 0.5 s.
        StepSeconds(0.3f);
        Assert.False(Engine.Input.IsKeyDown(Key.Space));
        StepSeconds(0.2f);
        Assert.True(Engine.Input.IsKeyDown(Key.Space));
        StepSeconds(0.2f);
        // The note reads 0.6, the time on its line, although more than 1.5 s have really gone by.
        Assert.Equal(["after@0.6"], seen);
        Assert.True(Engine.Time.RealSinceStartupPrecise - openedAt > 0.5);
    }

    [Fact]
    public void A_failed_command_ends_the_run_and_plays_nothing_after_it()
    {
        var commands = new ScriptCommands().Add("fail", _ => new Failing());
        using var log = Log.Capture();
        var script = ScriptedInput.Parse("0.1 fail\n0.2 key Space down\n", commands);
        script.Output = TextWriter.Null;
        script.Attach(Engine);
        StepSeconds(0.5f);
        Assert.Equal("[Test] failing: as asked.", script.Failure);
        Assert.True(Engine.QuitRequested);
        // The key line at 0.2 lies within the half second stepped, so only the failure explains
        // why it is not down.
        Assert.False(Engine.Input.IsKeyDown(Key.Space));
        Assert.Contains("[Test] failing: as asked.", log.Errors);
    }

    [Theory]
    [InlineData("0.1 wait-open now", "no arguments")]
    [InlineData("0.1 mystery", "unknown command 'mystery'")]
    public void Bad_added_lines_refuse_the_script_with_their_line(string line, string problem)
    {
        // A FormatException from a factory comes out of Parse as a ScriptFormatException with the
        // line number added.
        var commands = new ScriptCommands().Add("wait-open", rest => rest.Length == 0 ? new Until(() => true) : throw new FormatException("no arguments"));
        var e = Assert.Throws<ScriptFormatException>(() => ScriptedInput.Parse("0 key Space tap\n" + line, commands));
        Assert.Equal(2, e.LineNumber);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void Added_commands_are_unknown_to_a_script_read_without_them()
    {
        Assert.Throws<ScriptFormatException>(() => ScriptedInput.Parse("0.1 dump"));
    }
}
