/*
 * Records lifecycle hooks as "hook name" lines, so a test can give several probes one Journal list
 * and read the order of calls across objects.
 */
using Busway.Engine.Core;

namespace Busway.Tests.Support;

/// <summary>A behaviour that writes every hook it receives into a shared journal.</summary>
public sealed class Probe : Behaviour
{
    public List<string> Journal { get; set; } = new();
    public string Label { get; set; } = "";
    public Action<Probe>? OnStartAction { get; set; }
    public Action<Probe>? OnFrameAction { get; set; }

    /// <summary>
    /// Worked out at each entry, so a later change of Label or object name shows from then on.
    /// </summary>
    private string Id => Label.Length > 0 ? Label : GameObject.Name;

    protected override void OnCreate() => Journal.Add($"create {Id}");
    protected override void OnStart()
    {
        Journal.Add($"start {Id}");
        // Runs after the entry is written, so anything the action sets off is journalled below it.
        OnStartAction?.Invoke(this);
    }

    protected override void OnFrame()
    {
        Journal.Add($"frame {Id}");
        OnFrameAction?.Invoke(this);
    }

    protected override void OnLateFrame() => Journal.Add($"late {Id}");
    protected override void OnActivate() => Journal.Add($"activate {Id}");
    protected override void OnDeactivate() => Journal.Add($"deactivate {Id}");
}
