using Busway.Engine.Core;
using Busway.Engine.Scenes;

namespace Busway.Game.Scenes;

/// <summary>Adds the scene <see cref="scenename"/> with a plain additive load when its object starts.</summary>
public sealed class LoadAdditiveScene : Behaviour
{
    public string scenename = "";

    protected override void OnStart() => Scenes.LoadScene(scenename, LoadMode.Additive);
}
