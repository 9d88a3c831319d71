using Orvanta.Engine.Objects;
using Orvanta.Game.Online;

namespace Orvanta.Game.Scenes;

/// <summary>What the game scene's interface reaches of the online part: the login window, the boards and their dialogs.</summary>
public sealed record OnlinePanels(LoginWindowView Login, LeaderboardManager Board, IReadOnlyList<SceneObject> Dialogs);
