namespace Busway.Engine.Input;

/// <summary>What the player can do with a key or a pad button while driving; the action map binds them.</summary>
public enum GameAction
{
    Accelerate,
    BrakeReverse,
    SteerLeft,
    SteerRight,
    Handbrake,
    Horn,
    Camera,
    Pause,
    RadioNext,
    RadioPrevious,

    /// <summary>Opens and closes the bus's doors at a stop.</summary>
    Doors,
}

/// <summary>Where a binding sits: two keyboard keys and one pad control per action.</summary>
public enum BindingSlot
{
    Key1,
    Key2,
    Pad,
}
