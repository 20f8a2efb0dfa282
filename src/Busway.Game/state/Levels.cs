namespace Busway.Game.State;

/// <summary>The game's levels: numbered 1 to 18, level N being the scene at build index N.</summary>
public static class Levels
{
    public const int First = 1;

    /// <summary>How many levels the game has (the level grid's <c>LevelsRightNow</c>).</summary>
    public const int Count = 18;

    public static bool IsLevel(int level) => level >= First && level <= Count;

    /// <summary>The nearest existing level: below 1 gives 1, above 18 gives 18.</summary>
    public static int Nearest(int level) => Math.Clamp(level, First, Count);
}
