using Busway.Content.Procedural;
using Busway.Engine.Hosting;
using Busway.Engine.Widgets;
using Busway.Game.Hud;
using Busway.Game.Level;
using Busway.Game.State;

namespace Busway.Tests.Content.Gameplay;

/// <summary>
/// The HUD's texts at every HUD text size, in both units: each fits its box and stays off the
/// bars, icons and buttons, the speed figures stay inside the gauge ring's hole and nothing
/// reaches into the banner's band. 1280x720 and 1920x1080 share one reference canvas, so one
/// layout covers both.
/// </summary>
public class HudTextFitTests
{
    public static TheoryData<float, SpeedUnit> ScalesAndUnits()
    {
        var data = new TheoryData<float, SpeedUnit>();
        foreach (var scale in InterfacePreferences.TextScales)
        foreach (var unit in new[] { SpeedUnit.Kmh, SpeedUnit.Mph })
            data.Add(scale, unit);
        return data;
    }

    [Theory]
    [MemberData(nameof(ScalesAndUnits))]
    public void EveryHudTextFitsItsBoxAndKeepsOffTheBarsTheRingAndTheBand(float scale, SpeedUnit unit)
    {
        using var host = HudTests.Racing();
        InterfacePreferences.SetTextScale(host.Prefs, scale);
        InterfacePreferences.SetUnits(host.Prefs, unit);
        host.Click(nameof(InGameUIManager.OnRadioButton));
        host.RunFrames(2);

        // The widest text each label shows; null keeps the label's own text.
        var samples = new (string name, string? text)[]
        {
            ("timeText", TimeReadout.Format(600)),
            ("healthText", HealthReadout.Format(250f)),
            ("guideDistanceText", GuidanceArrow.FormatDistance(unit == SpeedUnit.Mph ? 1745f / UnitFormat.YardsPerMetre : 985f, unit)),
            ("guideDistanceText", GuidanceArrow.FormatDistance(99_000f, unit)),
            ("speedText", "188"),
            ("speedUnitText", SpeedReadout.UnitName(unit)),
            ("radioTitle", null),
            ("radioPlayText", null),
            ("radioTrackText", MusicLibrary.Tracks.MaxBy(t => EstimatedWidth(t, 1f))),
            ("levelNameinCountdownPanel", null),
            ("levelTitleText", null),
        };
        var texts = new List<(string name, UiRect ink)>();
        var faults = new List<string>();
        foreach (var (name, text) in samples)
        {
            var label = host.Find(name)!.GetBehaviour<Label>()!;
            if (text is not null) label.Text = text;
            Assert.False(string.IsNullOrEmpty(label.Text), name + " shows nothing");
            var box = host.World.Widgets.RectOf(label);
            var ink = Ink(label, box);
            if (ink.Width > box.Width + 0.5f || ink.Height > box.Height + 0.5f)
                faults.Add($"{name} \"{label.Text}\" needs {ink.Width:0}x{ink.Height:0}, its box is {box.Width:0}x{box.Height:0}");
            texts.Add((name, ink));
        }

        var size = WidgetSystem.ReferenceSize;
        var band = new UiRect(size.X * 0.35f, 0, size.X * 0.3f, size.Y * 0.12f);
        var ring = host.World.Widgets.RectOf(host.Find("speedGaugeBack")!.GetBehaviour<Image>()!);
        var hole = ring.Width / 2f * 0.74f;
        var shapes = Shapes(host);
        foreach (var (name, ink) in texts)
        {
            if (name.StartsWith("level", StringComparison.Ordinal)) continue; // the countdown's own screen, over no bars
            if (Overlaps(ink, band)) faults.Add(name + " reaches into the banner's band");
            if (name.StartsWith("speed", StringComparison.Ordinal))
            {
                var cx = ring.X + ring.Width / 2f;
                var cy = ring.Y + ring.Height / 2f;
                var far = MathF.Sqrt(MathF.Pow(MathF.Max(MathF.Abs(ink.X - cx), MathF.Abs(ink.X + ink.Width - cx)), 2f)
                    + MathF.Pow(MathF.Max(MathF.Abs(ink.Y - cy), MathF.Abs(ink.Y + ink.Height - cy)), 2f));
                if (far > hole) faults.Add($"{name} reaches {far:0} from the ring's centre, its hole is {hole:0}");
            }
            foreach (var (shape, rect) in shapes)
                if (!(name.StartsWith("speed", StringComparison.Ordinal) && shape.StartsWith("speed", StringComparison.Ordinal)) && Overlaps(ink, rect))
                    faults.Add(name + " touches " + shape);
            foreach (var (other, otherInk) in texts)
                if (other != name && !other.StartsWith("level", StringComparison.Ordinal) && Overlaps(ink, otherInk))
                    faults.Add(name + " touches " + other);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct()));
    }

    /// <summary>
    /// A conservative width for a text in the bundled DejaVu Sans faces (the engine measures text
    /// only in the window), in ems per character, each class at least the widest glyph of either
    /// face: narrow marks and letters (" .:,;'!ilIjft|/", at most 0.48) 0.5, m w M W (at most 1.10)
    /// 1.1, other capitals (at most 0.85) 0.86, everything else (lower case and figures, at most
    /// 0.72) 0.72.
    /// </summary>
    private static float EstimatedWidth(string text, float size)
    {
        var ems = 0f;
        foreach (var c in text)
            ems += " .:,;'!ilIjft|/".Contains(c) ? 0.5f
                : "mwMW".Contains(c) ? 1.1f
                : char.IsUpper(c) ? 0.86f
                : 0.72f;
        return ems * size;
    }

    /// <summary>Where a one-line label's text is drawn, with its shadow: placed in the box as the painter places it.</summary>
    private static UiRect Ink(Label label, UiRect box)
    {
        var size = label.FontSize * label.EffectiveTextScale;
        var shadow = size * 0.05f;
        var width = EstimatedWidth(label.Text, size) + shadow;
        var height = size * 1.15f + shadow;
        var x = label.Align switch
        {
            TextAlign.Left => box.X,
            TextAlign.Right => box.X + box.Width - width,
            _ => box.X + (box.Width - width) / 2f,
        };
        return new UiRect(x, box.Y + (box.Height - height) / 2f, width, height);
    }

    /// <summary>The bars, icons, gauge and buttons shown on the HUD and the radio.</summary>
    private static List<(string name, UiRect rect)> Shapes(GameHost host)
    {
        var widgets = new List<Widget>();
        host.Find("HUDPanel")!.GetBehavioursInChildren(widgets);
        host.Find("radioPanel")!.GetBehavioursInChildren(widgets);
        return widgets
            .Where(w => w is Image or Button && w.IsActiveAndEnabled && w.EffectiveOpacity > 0f)
            .Select(w => (w.GameObject.Name, host.World.Widgets.RectOf(w)))
            .ToList();
    }

    private static bool Overlaps(UiRect a, UiRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
