using Busway.Desktop.Window;

namespace Busway.Tests.Desktop;

/// <summary>A test that opens the real window; skipped, with the reason, where no display answers.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        var status = DisplayProbe.Status;
        if (!status.Available) Skip = $"needs a display ({status.Reason}); run under xvfb-run";
    }
}

/// <summary>A table of cases that open the real window; skipped, with the reason, where no display answers.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        var status = DisplayProbe.Status;
        if (!status.Available) Skip = $"needs a display ({status.Reason}); run under xvfb-run";
    }
}
