using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;

namespace Orvanta.Game.World.Widgets;

/// <summary>Gives keyboard and controller focus to its widget each time it is shown.</summary>
public class GetFocusOnEnable : Behaviour
{
    protected override void OnEnabled() => Runtime.Current?.UI.Select(SceneObject);
}
