using Busway.Engine.Core;
using Busway.Engine.Widgets;
using Busway.Game.Audio;

namespace Busway.Game.Hud;

/// <summary>The name of the radio's track on the open radio panel; it follows next and previous.</summary>
public sealed class RadioTrackReadout : Behaviour
{
    public Label? trackText;

    private int _shownIndex = -1;
    private int _shownCount = -1;

    protected override void OnActivate() => _shownIndex = -1;

    protected override void OnLateFrame()
    {
        if (!trackText.IsAlive() || AudioManager.In(World) is not { } audio) return;
        var tracks = audio.musicSounds;
        if (audio.musicIndex == _shownIndex && tracks.Length == _shownCount) return;
        _shownIndex = audio.musicIndex;
        _shownCount = tracks.Length;
        trackText.Text = _shownIndex >= 0 && _shownIndex < tracks.Length ? tracks[_shownIndex].name : "";
    }
}
