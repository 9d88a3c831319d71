using Orvanta.Engine.Objects;
using EngineWorld = Orvanta.Engine.Hosting.World;

namespace Orvanta.Game.World.Widgets;

/// <summary>Gives keyboard and controller focus to its widget each time it is shown.</summary>
public class GetFocusOnEnable : Behaviour
{
    protected override void OnEnabled() => EngineWorld.Current?.UI.Select(SceneObject);
}
