using System.Collections.Concurrent;

namespace Busway.Engine.Core;

/// <summary>
/// One run of the program: the home of the values the game keeps in statics and carries from
/// one scene to the next (cash earned, the level being played, the managers' instances, the
/// active vehicle). The desktop has one run. Every <see cref="World"/> plays a run of its own,
/// so several headless worlds can play side by side on different threads without reading each
/// other's statics.
/// </summary>
/// <remarks>
/// The current run follows the flow of execution (an <see cref="AsyncLocal{T}"/>), so two tests
/// on two threads never share one. A new world starts from a copy of the statics as its flow
/// left them (what a test set before making it, or what an earlier world of the same test left,
/// just as one process carried them before) and from then on keeps its own. It makes its run
/// current when it is made and again each time it ticks, so code around a world (a test, the
/// host) reads the statics of the world it last made or ran.
/// </remarks>
public sealed class ProgramRun
{
    private static readonly AsyncLocal<ProgramRun?> Ambient = new();

    private readonly ConcurrentDictionary<object, Cell> _cells = new(ReferenceEqualityComparer.Instance);

    private ProgramRun() { }

    /// <summary>The run of this flow of execution, started on first use.</summary>
    public static ProgramRun Current
    {
        get
        {
            var run = Ambient.Value;
            if (run is not null) return run;
            run = new ProgramRun();
            Ambient.Value = run;
            return run;
        }
    }

    /// <summary>The run a new world plays: a copy of the flow's current statics, made current.</summary>
    internal static ProgramRun StartForNewWorld()
    {
        var run = new ProgramRun();
        if (Ambient.Value is { } before)
        {
            foreach (var (slot, cell) in before._cells) run._cells[slot] = cell.Copy();
        }
        Ambient.Value = run;
        return run;
    }

    /// <summary>Makes this run the current one of the calling flow (no allocation when it already is).</summary>
    public void MakeCurrent()
    {
        if (!ReferenceEquals(Ambient.Value, this)) Ambient.Value = this;
    }

    internal Cell<T> CellOf<T>(RunLocal<T> slot) =>
        (Cell<T>)_cells.GetOrAdd(slot, static (key, _) => new Cell<T>(((RunLocal<T>)key).Initial()), 0);

    internal abstract class Cell
    {
        public abstract Cell Copy();
    }

    internal sealed class Cell<T>(T value) : Cell
    {
        public T Value = value;

        public override Cell Copy() => new Cell<T>(Value);
    }
}

/// <summary>
/// A static whose value belongs to the current <see cref="ProgramRun"/>: a run starts from the
/// initial value (or from the value the flow held when its world was made) and keeps its own changes.
/// </summary>
public sealed class RunLocal<T>
{
    private readonly Func<T>? _initial;

    public RunLocal() { }

    /// <summary>A slot whose value a fresh run makes with <paramref name="initial"/> on first use.</summary>
    public RunLocal(Func<T> initial) => _initial = initial;

    public T Value
    {
        get => ProgramRun.Current.CellOf(this).Value;
        set => ProgramRun.Current.CellOf(this).Value = value;
    }

    internal T Initial() => _initial is null ? default! : _initial();
}
