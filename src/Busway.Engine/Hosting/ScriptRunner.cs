using Busway.Engine.Core;
using Busway.Engine.Diagnostics;
using Busway.Engine.Input;
using Busway.Engine.Widgets;

namespace Busway.Engine.Hosting;

/// <summary>
/// Plays a script against a running world, one command at a time, driven by the host's frame
/// loop: <see cref="BeforeTick"/> feeds input, <see cref="AfterTick"/> checks what happened. The
/// same runner serves the headless host and the window.
/// </summary>
public sealed class ScriptRunner
{
    private readonly IReadOnlyList<ScriptCommand> _commands;
    private readonly Action<string>? _screenshot;
    private int _index;
    private bool _begun;
    private double _until;
    private int _clickPhase;
    private Button? _clickTarget;
    private int _clicksBefore;
    private readonly HashSet<Key> _holding = new();
    private double _gameTimeSeen;
    private double _standingSince;

    public ScriptRunner(IReadOnlyList<ScriptCommand> commands, Action<string>? screenshot = null)
    {
        _commands = commands;
        _screenshot = screenshot;
    }

    /// <summary>
    /// Real seconds a game-time wait may go on while game time stands still before the step fails
    /// (a headless run, where nobody can resume the game); null waits for as long as it takes.
    /// </summary>
    public double? StandingTimeLimit { get; init; }

    public bool IsFinished => Failure is not null || QuitRequested || _index >= _commands.Count;
    public bool QuitRequested { get; private set; }

    /// <summary>Why the script stopped early, naming the line; null while it goes well.</summary>
    public string? Failure { get; private set; }

    public ScriptCommand? Current => _index < _commands.Count ? _commands[_index] : null;

    /// <summary>The keys "hold" has put down and no "release" has lifted yet.</summary>
    public IReadOnlyCollection<Key> Holding => _holding;

    public void BeforeTick(World world)
    {
        // Keys held by "hold" stay down until "release", whatever the window read from the keyboard.
        foreach (var k in _holding) world.Input.SetKey(k, true);
        // Commands that need no frame run back to back.
        while (!IsFinished)
        {
            var c = _commands[_index];
            if (!_begun) Begin(world, c);
            if (IsFinished) return;
            if (c.Verb == ScriptVerb.Click)
            {
                Click(world);
                return;
            }
            if (c.Verb == ScriptVerb.Key)
            {
                var held = world.Time.RealTime < _until - 1e-5;
                foreach (var k in c.Keys)
                    if (held || !_holding.Contains(k)) world.Input.SetKey(k, held);
                if (held) return;
                Next();
                continue;
            }
            if (c.Verb == ScriptVerb.Wait && world.Time.GameTime < _until - 1e-5)
            {
                CheckGameTimePasses(world, c);
                return;
            }
            if (c.Verb == ScriptVerb.WaitReal && world.Time.RealTime < _until - 1e-5) return;
            Next();
        }
    }

    public void AfterTick(World world)
    {
        if (IsFinished || _commands[_index].Verb != ScriptVerb.Click || _clickPhase != 2) return;
        if (_clickTarget!.ClickCount > _clicksBefore)
        {
            Next();
            return;
        }
        Fail($"{_commands[_index]}: the click did not reach '{_clickTarget.GameObject.Name}'");
    }

    private void Begin(World world, ScriptCommand c)
    {
        _begun = true;
        switch (c.Verb)
        {
            case ScriptVerb.Wait:
                _until = world.Time.GameTime + c.Seconds;
                _gameTimeSeen = world.Time.GameTime;
                _standingSince = world.Time.RealTime;
                break;
            case ScriptVerb.WaitReal: _until = world.Time.RealTime + c.Seconds; break;
            case ScriptVerb.Key: _until = world.Time.RealTime + c.Seconds; break;
            case ScriptVerb.Hold:
                foreach (var k in c.Keys)
                {
                    _holding.Add(k);
                    world.Input.SetKey(k, true);
                }
                break;
            case ScriptVerb.Release:
                foreach (var k in c.Keys)
                {
                    _holding.Remove(k);
                    world.Input.SetKey(k, false);
                }
                break;
            case ScriptVerb.Screenshot: _screenshot?.Invoke(c.Argument); break;
            case ScriptVerb.Quit: QuitRequested = true; break;
            case ScriptVerb.Click:
                _clickPhase = 0;
                var reason = ClickProblem(world, c.Argument, out _clickTarget);
                if (reason is not null) Fail($"{c}: {reason}");
                break;
        }
    }

    private void CheckGameTimePasses(World world, ScriptCommand c)
    {
        if (world.Time.GameTime > _gameTimeSeen)
        {
            _gameTimeSeen = world.Time.GameTime;
            _standingSince = world.Time.RealTime;
            return;
        }
        if (StandingTimeLimit is { } limit && world.Time.RealTime - _standingSince >= limit)
        {
            Fail(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"{c}: game time stands still (time scale {world.Time.TimeScale:0.##}, the game is paused), so this wait would never end; use wait-real to wait while the game is paused"));
        }
    }

    /// <summary>Why a click on the named control cannot happen now, or null when it can.</summary>
    public static string? ClickProblem(World world, string name, out Button? button)
    {
        button = null;
        // Several panels may carry a control of the same name (a main-menu button on the pause
        // and on the result panels); the shown one is meant.
        var obj = world.FindObject(name) ?? world.FindObject(name, includeInactive: true);
        if (obj is null) return $"there is no object named '{Printable.Of(name)}'";
        button = obj.GetBehaviour<Button>();
        if (button is null) return $"'{name}' is not a button";
        if (!obj.ActiveInHierarchy || !button.Enabled) return $"'{name}' is hidden";
        if (!button.Interactable) return $"'{name}' is not interactable";
        var ws = world.Widgets;
        ws.UpdateCanvas(world.Input.ScreenSize);
        ws.RebuildDrawList(world);
        var hit = ws.HitTest(ws.RectOf(button).Center, out var topmost);
        if (hit != button) return $"'{name}' is covered by '{topmost?.GameObject.Name ?? "nothing"}'";
        return null;
    }

    private void Click(World world)
    {
        var ws = world.Widgets;
        var at = ws.ToScreen(ws.RectOf(_clickTarget!).Center);
        if (_clickPhase == 0)
        {
            _clicksBefore = _clickTarget!.ClickCount;
            world.Input.SetPointer(at, true);
            _clickPhase = 1;
        }
        else if (_clickPhase == 1)
        {
            world.Input.SetPointer(at, false);
            _clickPhase = 2;
        }
    }

    private void Next()
    {
        _index++;
        _begun = false;
        _clickPhase = 0;
        _clickTarget = null;
    }

    private void Fail(string reason) => Failure = reason;
}
