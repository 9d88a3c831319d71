using Orvanta.Engine.Content;
using Orvanta.Engine.Scenes;
using Orvanta.Game.World.Achievements;

namespace Orvanta.Game.Scenes;

/// <summary>Registers the game's scenes and shipped assets with a world.</summary>
public static class GameScenes
{
    public static void Register(SceneDirector scenes, ResourceLibrary resources)
    {
        scenes.Register(new SceneDefinition(VolarixEditScene.Name, VolarixEditScene.Build));
        resources.Register(ZBAchievementList.ResourcePath, AchievementCatalog.Create);
    }
}
