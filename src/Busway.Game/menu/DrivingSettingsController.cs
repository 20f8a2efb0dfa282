using System.Globalization;
using Busway.Engine.Core;
using Busway.Engine.Widgets;
using Busway.Vehicle;

namespace Busway.Game.Menu;

/// <summary>
/// The Driving tab: when the on-screen pedals and arrows show, how strongly keys and sticks
/// steer, and the steering assist. Each change applies at once and is saved at once.
/// </summary>
public sealed class DrivingSettingsController : Behaviour
{
    public Label? touchControlsText;
    public Label? sensitivityText;
    public Slider? sensitivitySlider;
    public Label? assistText;

    public TouchControlsVisibility TouchControls
    {
        get => DrivingControls.VisibilityFrom(Prefs.GetInt(DrivingControls.VisibilityKey));
    }

    protected override void OnActivate()
    {
        DriverAids.Load(Prefs);
        sensitivitySlider?.SetValueWithoutNotify(DriverAids.SteeringSensitivity);
        ShowValues();
    }

    /// <summary>Automatic, always shown, off, and round again (left and right step both ways).</summary>
    public void OnTouchControlsNext() => StepTouchControls(1);

    public void StepTouchControls(int direction)
    {
        var next = (TouchControlsVisibility)(((int)TouchControls + direction + 3) % 3);
        Prefs.SetInt(DrivingControls.VisibilityKey, (int)next);
        DrivingControls.Current?.SetVisibility(next);
        ShowValues();
    }

    /// <summary>The sensitivity slider's change notification.</summary>
    public void OnSensitivityChanged()
    {
        if (sensitivitySlider is null) return;
        DriverAids.SteeringSensitivity = sensitivitySlider.Value;
        DriverAids.Save(Prefs);
        ShowValues();
    }

    public void OnSteeringAssistToggle()
    {
        DriverAids.SteeringAssist = !DriverAids.SteeringAssist;
        DriverAids.Save(Prefs);
        ShowValues();
    }

    private void ShowValues()
    {
        if (touchControlsText is not null)
        {
            touchControlsText.Text = TouchControls switch
            {
                TouchControlsVisibility.Shown => "On-screen controls: Always",
                TouchControlsVisibility.Off => "On-screen controls: Off",
                _ => "On-screen controls: When the mouse is used",
            };
        }
        if (sensitivityText is not null)
            sensitivityText.Text = string.Create(CultureInfo.InvariantCulture, $"Steering sensitivity: {DriverAids.SteeringSensitivity * 100f:0}%");
        if (assistText is not null) assistText.Text = DriverAids.SteeringAssist ? "Steering assist: On" : "Steering assist: Off";
    }
}
