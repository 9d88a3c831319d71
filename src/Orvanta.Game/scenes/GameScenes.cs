/*
 * Ties scene names to the builders that fill them, and resource paths to the factories that supply
 * their content. Register passes builders to the scene director and factories to the resource
 * library, so a later load by name or path can find them.
 */
using Orvanta.Engine.Content;
using Orvanta.Engine.Scenes;
using Orvanta.Game.Art;
using Orvanta.Game.Core.Flow;
using Orvanta.Game.World.Achievements;
using Orvanta.Game.World.Showroom;

namespace Orvanta.Game.Scenes;

/// <summary>Registers the game's scenes and shipped assets with a world.</summary>
public static class GameScenes
{
    public static void Register(SceneDirector scenes, ResourceLibrary resources)
    {
        scenes.Register(new SceneDefinition(FlowScenes.SplashName, FlowScenes.BuildSplash));
        scenes.Register(new SceneDefinition(FlowScenes.StartName, FlowScenes.BuildStart));
        scenes.Register(new SceneDefinition(LoadingSceneManager.LoadingScreenSceneName, FlowScenes.BuildLoading));
        scenes.Register(new SceneDefinition(VolarixEditScene.Name, VolarixEditScene.Build));
        scenes.Register(new SceneDefinition(ShowroomScene.Name, ShowroomScene.Build));
        resources.Register(ZBAchievementList.ResourcePath, AchievementCatalog.Create);
        resources.Register(QRN_PlayerVehicles.ResourceName, ShowroomScene.GalleryVehicles);
        // The lambda puts off touching ArtLibrary.Shared until the resource library calls the
        // factory.
        resources.Register(ArtLibrary.ResourcePath, static () => ArtLibrary.Shared.Library);
    }
}
