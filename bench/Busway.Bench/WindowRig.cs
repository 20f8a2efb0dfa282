using System.Diagnostics;
using Busway.Content;
using Busway.Desktop.Input;
using Busway.Desktop.Rendering;
using Busway.Desktop.Window;
using Busway.Engine.Core;
using Busway.Engine.Hosting;
using Busway.Engine.Platform;
using Busway.Game.Menu;
using Busway.Game.Platform;
using Busway.Game.State;
using Raylib_cs;

namespace Busway.Bench;

/// <summary>
/// The real window, renderer and game for the window benchmarks: the shipped build list with a
/// profile that has accepted the policy and is offline (no ads in the way), saving nothing.
/// </summary>
public sealed class WindowRig : IDisposable
{
    private readonly RaylibInputReader _input = new();
    private bool _first = true;

    private WindowRig(GameWindow window, GameFonts fonts, RaylibRenderer renderer, GameHost host)
    {
        Window = window;
        Fonts = fonts;
        Renderer = renderer;
        Host = host;
    }

    public GameWindow Window { get; }
    public GameFonts Fonts { get; }
    public RaylibRenderer Renderer { get; }

    /// <summary>The game, stepped as the autoplay runs step it (their own clock), drawing into the window.</summary>
    public GameHost Host { get; }
    public World World => Host.World;

    /// <summary>Opens the window, or returns null (having said why) when there is no display.</summary>
    public static WindowRig? Open(string bench, int width, int height, Action<string>? notes = null, RenderSettings? settings = null)
    {
        var display = DisplayProbe.Status;
        if (!display.Available)
        {
            Console.Error.WriteLine($"{bench} bench: no display ({display.Reason}); run it under xvfb-run");
            Environment.ExitCode = 2;
            return null;
        }
        var window = GameWindow.Open(new WindowOptions { Width = width, Height = height, VSync = false, Resizable = false, Title = "Busway bench" }, notes);
        var fonts = GameFonts.Load(notes);
        var renderer = new RaylibRenderer(window, fonts, settings, log: notes);
        var host = new GameHost(GameBuild.CreateBuildList(), frameDelta: 1f / 60f);
        host.Prefs.SetInt(SavedKeys.PolicyAccepted, 1);
        var world = host.World;
        world.Renderer = renderer;
        world.SetService(new NetworkReachability(false));
        world.SetService<IDisplaySettings>(new InMemoryDisplaySettings(DisplayPreferences.Load(host.Prefs)));
        return new WindowRig(window, fonts, renderer, host);
    }

    /// <summary>One frame as the game's own window loop runs it, with the window's real frame time.</summary>
    public void Frame()
    {
        _input.Read(World.Input);
        World.Tick(_first ? 0f : Window.LastFrameSeconds);
        _first = false;
    }

    /// <summary>A clear-and-present frame: what the window costs with nothing in it.</summary>
    public static void BareFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(30, 30, 44, 255));
        Raylib.EndDrawing();
    }

    /// <summary>Runs frames until the condition holds or the frame budget runs out.</summary>
    public bool FrameUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    /// <summary>Resident memory in MB, after a full collection so the figure is the heap's floor and not its garbage.</summary>
    public static double ResidentMB(bool collect = true)
    {
        if (collect)
        {
            // Aggressive: the heap gives back what it holds free, so rounds compare like with like.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        }
        using var self = Process.GetCurrentProcess();
        return self.WorkingSet64 / (1024.0 * 1024.0);
    }

    public void Dispose()
    {
        World.Renderer = null;
        Host.Dispose();
        Renderer.Dispose();
        Fonts.Dispose();
        Window.Dispose();
    }
}
