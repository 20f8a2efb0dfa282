using Busway.Engine.Core;

namespace Busway.Game.Scenes;

/// <summary>
/// Makes the loaded scene <see cref="_scenename"/> the active one (where new objects go) when its
/// object starts; nothing happens if no such scene is loaded.
/// </summary>
public sealed class ActiveSceneHandler : Behaviour
{
    public string _scenename = "";

    protected override void OnStart() => Scenes.SetActiveScene(Scenes.GetSceneByName(_scenename));
}
