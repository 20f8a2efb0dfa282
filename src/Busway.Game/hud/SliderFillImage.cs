using Busway.Engine.Core;
using Busway.Engine.Widgets;

namespace Busway.Game.Hud;

/// <summary>
/// Draws a slider's value as an image's horizontal fill: the HUD's bars are pictures (so their
/// colour can turn red and a transition effect can sweep over them) while the level run only
/// sets the slider. Runs every late frame, after everything that moves the slider.
/// </summary>
public sealed class SliderFillImage : Behaviour
{
    public Slider? slider;
    public Image? fill;

    protected override void OnLateFrame()
    {
        if (slider.IsAlive() && fill.IsAlive()) fill.FillAmount = slider.NormalizedValue;
    }
}
