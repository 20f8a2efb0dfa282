using Busway.Engine.Core;

namespace Busway.Game.State;

/// <summary>
/// For test builds: seeds a rich player who has reached the last level. Put on an object of a
/// menu scene; the next time the level grid starts it unlocks up to level 18.
/// </summary>
public sealed class BetaTestScript : Behaviour
{
    public const int SeededCash = 30000;
    public const int SeededLevelCleared = 18;

    protected override void OnStart()
    {
        Prefs.SetInt(SavedKeys.Cash, SeededCash);
        Prefs.SetInt(SavedKeys.CurrentLevelCleared, SeededLevelCleared);
    }
}
