using Orvanta.Engine.Audio;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Rendering;
using Orvanta.Engine.UI;
using Orvanta.Game.Core;
using Orvanta.Game.Core.Flow;
using Orvanta.Game.Core.Interface;
using Orvanta.Game.World.Spawning;
using Orvanta.Game.World.Touch;

namespace Orvanta.Game.Scenes;

/// <summary>The game scene's interface: the canvas, the main-action touch zone, panels and their handlers.</summary>
public static class GameInterface
{
    public static OrvantaGUIManager Build(OrvantaLevelManager level, DistanceSpawner restartSpawner)
    {
        var ui = new SceneObject("UI");
        var gui = ui.AddComponent<OrvantaGUIManager>();
        ui.AddComponent<GameStateManager>();
        var selector = ui.AddComponent<LevelSelector>();
        selector.skm = level;
        selector.dsm = restartSpawner;

        var canvasObject = ui.CreateChild("Canvas");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<UIRect>().Stretch();

        var zoneObject = canvasObject.CreateChild("MainActionButton");
        zoneObject.AddComponent<UIRect>().Stretch();
        var surface = zoneObject.AddComponent<Image>();
        surface.Color = Color.Clear;
        zoneObject.AddComponent<CanvasGroup>();
        var press = zoneObject.AddComponent<AudioSource>();
        press.Clip = SceneArt.Clip("Press", 1f);
        press.Loop = true;
        press.PlayOnEnable = false;
        var zone = zoneObject.AddComponent<TouchZone>();
        zone.TouchZoneBinding = TouchZoneActions.MainAction;
        zone.audioSourcesPress = press;
        return gui;
    }
}
