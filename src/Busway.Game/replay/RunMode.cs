namespace Busway.Game.Replay;

/// <summary>How a recorded run was played: a race to the finish, or a bus route serving its stops.</summary>
public enum RunMode
{
    Racing = 0,
    Route = 1,
}
