/*
 * Tests the scripts that play the game without a person: parsing, running frame by frame, and the
 * state dump that shows the result. ScriptParser turns text into commands, a ScriptRunner is set
 * as the host's Script, and calling Frame then moves both game and script on. Most tests use a
 * host with two small screens whose buttons lead to each other. A bad script is refused while
 * parsing, whereas a command that cannot be carried out stops the run and leaves its reason in
 * Failure.
 */
using System.Text.Json;
using Busway.Engine.Core;
using Busway.Engine.Hosting;
using Busway.Engine.Input;
using Busway.Engine.Scenes;
using Busway.Engine.Widgets;
using Busway.Tests.Support;

namespace Busway.Tests.Engine.Hosting;

public class ScriptTests
{
    /// <summary>
    /// Builds a scene with one button and one label. The label's object is called "title" in both
    /// screens, so its text tells which of them is showing.
    /// </summary>
    private static SceneDefinition Screen(string name, string button, Action<World> onClick) => TestScenes.Scene(name, (w, s) =>
    {
        var c = s.Create($"{name}Canvas");
        c.AddBehaviour<Canvas>();
        var b = c.AddChild(button).AddBehaviour<Button>();
        b.Layout = RectLayout.Centered(300, 120);
        b.AddListener(() => onClick(w));
        var title = c.AddChild("title").AddBehaviour<Label>();
        title.Text = $"{name} screen";
    });

    /// <summary>
    /// A click stores a preference and loads the other screen, so the stored values later prove
    /// which buttons were pressed.
    /// </summary>
    private static GameHost TwoScreens() => new GameHost(new BuildList(new[]
    {
        Screen("Menu", "PlayGame", w => { w.Prefs.SetInt("selectedLevel", 3); w.Scenes.LoadScene("Level"); }),
        Screen("Level", "OnMainMenuButton", w => { w.Prefs.SetInt("Cash", 550); w.Scenes.LoadScene("Menu"); }),
    })).Boot();

    /// <summary>
    /// The frame limit keeps a script that does not finish from hanging the test. Reaching it
    /// returns the runner unfinished and with no failure, so callers have to check for what they
    /// expect.
    /// </summary>
    private static ScriptRunner Run(GameHost host, string script, int frameLimit = 2000)
    {
        var runner = new ScriptRunner(ScriptParser.Parse(script));
        host.Script = runner;
        for (var i = 0; i < frameLimit && !runner.IsFinished; i++) host.Frame();
        return runner;
    }

    [Fact]
    public void AScriptClicksThroughTwoScenesAndTheDumpShowsTheResult()
    {
        using var host = TwoScreens();
        // The waits give the newly loaded scene time to come up before the next click looks for
        // its button.
        var runner = Run(host, """
            # from the menu into the level and back
            click PlayGame
            wait 0.5
            click OnMainMenuButton   # back to the menu
            wait-real 0.2
            """);
        Assert.Null(runner.Failure);

        using var dump = JsonDocument.Parse(StateDump.ToJson(host.World));
        var root = dump.RootElement;
        Assert.Equal("Menu", root.GetProperty("activeScene").GetString());
        // Just one scene is listed after two loads, so loading replaced the earlier screen and did
        // not add to it.
        Assert.Equal(new[] { "Menu" }, root.GetProperty("scenes").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal(3, root.GetProperty("prefs").GetProperty("selectedLevel").GetInt32());
        Assert.Equal(550, root.GetProperty("prefs").GetProperty("Cash").GetInt32());
        Assert.Equal(1f, root.GetProperty("timeScale").GetSingle());
        Assert.Contains("PlayGame", root.GetProperty("active").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal("Menu screen", root.GetProperty("texts").GetProperty("title").GetString());
    }

    /// <summary>
    /// The cases are a name that is nowhere, an object that is no button, and a button that belongs
    /// to the screen not loaded.
    /// </summary>
    [Theory]
    [InlineData("click Nowhere", "no object named 'Nowhere'")]
    [InlineData("click title", "'title' is not a button")]
    [InlineData("click OnMainMenuButton", "'OnMainMenuButton'")]
    public void AClickThatCannotHappenStopsTheRunWithTheReason(string line, string reason)
    {
        using var host = TwoScreens();
        // The line under test comes second, so the message has to give its place in the script.
        var runner = Run(host, "wait 0.1\n" + line + "\nwait 5");
        Assert.NotNull(runner.Failure);
        Assert.Contains("line 2", runner.Failure);
        Assert.Contains(reason, runner.Failure);
    }

    [Fact]
    public void AKeyIsHeldForItsSecondsAndQuitEndsTheScript()
    {
        using var host = TwoScreens();
        var heldFrames = 0;
        var runner = new ScriptRunner(ScriptParser.Parse("key W 0.5\nquit\nwait 100"));
        host.Script = runner;
        // 200 frames are far fewer than "wait 100" needs, so the loop finishing the script depends
        // on quit.
        for (var i = 0; i < 200 && !runner.IsFinished; i++)
        {
            host.Frame();
            if (host.World.Input.IsHeld(Busway.Engine.Input.Key.W)) heldFrames++;
        }
        Assert.True(runner.QuitRequested);
        // Half a second is about 30 frames at the host's default frame length. One either way
        // allows for rounding and for where the press and release fall within a frame.
        Assert.InRange(heldFrames, 29, 31);
    }

    /// <summary>
    /// Blank lines count towards the line number, "W+" leaves an empty name after the plus, and
    /// "W+w" names one key twice because case is ignored.
    /// </summary>
    [Theory]
    [InlineData("jump 3", "line 1: unknown command")]
    [InlineData("wait soon", "not a number of seconds")]
    [InlineData("wait -1", "not a number of seconds")]
    [InlineData("\n\nkey Hyper 1", "line 3: unknown key")]
    [InlineData("click", "click needs a name")]
    [InlineData("key W", "key needs a key name and seconds")]
    [InlineData("key W+ 1", "unknown key \"\"")]
    [InlineData("key W+Hyper 1", "unknown key \"Hyper\"")]
    [InlineData("key 3 1", "unknown key \"3\"")]
    [InlineData("key W+w 1", "named twice")]
    [InlineData("hold", "hold needs a key name")]
    [InlineData("release W 2", "release needs a key name")]
    [InlineData("\u001b[31mred\u001b[0m 1", "unknown command \"\\u001B[31mred\\u001B[0m 1\"")]
    [InlineData("wait \u009b2J", "\"\\u009B2J\" is not a number of seconds")]
    public void ABadScriptIsRefusedNamingTheLine(string script, string message)
    {
        var e = Assert.Throws<ScriptSyntaxException>(() => ScriptParser.Parse(script));
        Assert.Contains(message, e.Message);
        Assert.DoesNotContain('\u001b', e.Message);
        Assert.DoesNotContain('\u009b', e.Message);
    }

    [Fact]
    public void AMegabyteLineIsRepeatedOnlyInPart()
    {
        // 1 << 20 is 1,048,576 characters. The message still has to say something useful, hence
        // the lower bound of 20.
        var e = Assert.Throws<ScriptSyntaxException>(() => ScriptParser.Parse("jump" + new string('!', 1 << 20)));
        Assert.InRange(e.Message.Length, 20, 400);
    }

    /// <summary>
    /// With a limit of 10 the run fails; null means no limit, so the wait stands for as long as the
    /// pause does.
    /// </summary>
    [Theory]
    [InlineData(10.0, true)]
    [InlineData(null, false)]
    public void AGameTimeWaitWhileThePauseHoldsGameTime_FailsWhenNobodyCanResume(double? limit, bool fails)
    {
        using var host = TwoScreens();
        host.World.Time.TimeScale = 0f;
        var runner = new ScriptRunner(ScriptParser.Parse("wait-real 1\nwait 2\n")) { StandingTimeLimit = limit };
        host.Script = runner;
        // Real time goes on at scale zero, so "wait-real 1" passes and "wait 2" then stands for
        // about 29 s, well past the limit of 10.
        host.RunSeconds(30f);

        Assert.Equal(fails, runner.IsFinished);
        if (fails)
        {
            Assert.Contains("line 2: wait 2: game time stands still", runner.Failure);
            Assert.Contains("wait-real", runner.Failure);
        }
        else
        {
            // In a window the player can resume, and the wait then ends as usual.
            host.World.Time.TimeScale = 1f;
            host.RunSeconds(2.1f);
            // The second argument is what a failing check prints, so an unexpected reason shows up
            // in the test results.
            Assert.True(runner.IsFinished && runner.Failure is null, runner.Failure);
        }
    }

    /// <summary>Frame by frame, which of W, A and D a script holds down.</summary>
    private static List<string> KeysDown(string script, int frames)
    {
        using var host = TwoScreens();
        // Makes one frame a tenth of a second, so "key W 0.3" covers three entries.
        host.FrameDelta = 0.1f;
        host.Script = new ScriptRunner(ScriptParser.Parse(script));
        var seen = new List<string>();
        for (var i = 0; i < frames; i++)
        {
            host.Frame();
            var input = host.World.Input;
            // The keys are looked up in the fixed order W, A, D, so the same keys give the same
            // text whatever order the script named them in. No key down gives an empty string.
            seen.Add(string.Concat(new[] { Key.W, Key.A, Key.D }.Where(input.IsHeld)));
        }
        return seen;
    }

    [Theory]
    // Several keys at once for a time.
    [InlineData("key W+A 0.3", "WA WA WA  ")]
    // A held key stays down through other commands until it is released.
    [InlineData("hold W\nwait 0.2\nkey D 0.2\nrelease W\nwait 1", "W W WD WD  ")]
    // A key held by hold outlasts a key command naming it too.
    [InlineData("hold W\nkey W+A 0.2\nwait 0.2\nrelease W+A", "WA WA W W ")]
    // Releasing a key that is up changes nothing.
    [InlineData("release D\nkey A 0.1", "A    ")]
    public void ScriptsHoldSeveralKeysTogether(string script, string expected)
    {
        // A space separates two frames, so spaces at the end stand for frames with no key down.
        // "WA WA WA  " splits into "WA", "WA", "WA", "" and "", and those five entries also set
        // how many frames are run.
        Assert.Equal(expected.Split(' '), KeysDown(script, expected.Split(' ').Length));
    }

    [Fact]
    public void AHeldKeyStaysDownWhatTheWindowReads()
    {
        using var host = TwoScreens();
        var runner = new ScriptRunner(ScriptParser.Parse("hold Left\nwait 5"));
        host.Script = runner;
        host.Frame();
        // A window reads the keyboard each frame before the script runs: nothing pressed there.
        host.InputSource = input => input.SetKey(Key.Left, false);
        // The source has just reported Left as up, so the key is down after this frame because the
        // script pressed it again.
        host.Frame();
        Assert.True(host.World.Input.IsHeld(Key.Left));
        Assert.Equal(new[] { Key.Left }, runner.Holding);
        Assert.Equal("line 1: hold Left", ScriptParser.Parse("hold Left")[0].ToString());
        // A command prints its keys in their proper case, not as typed, so "w+a" comes back as
        // "W+A".
        Assert.Equal("line 1: key W+A 2", ScriptParser.Parse("key w+a 2")[0].ToString());
    }

    [Fact]
    public void NamesWithSpacesAndCommentsParse()
    {
        // Of the four lines, one is blank and one is a comment, which leaves two commands. The
        // text from # on is cut along with the space before it, while spaces inside a name are
        // kept.
        var commands = ScriptParser.Parse("click Daily Rewards Landscape # the daily panel\n  \n# nothing\nscreenshot out/shot one.png");
        Assert.Equal(2, commands.Count);
        Assert.Equal("Daily Rewards Landscape", commands[0].Argument);
        Assert.Equal("out/shot one.png", commands[1].Argument);
    }
}
