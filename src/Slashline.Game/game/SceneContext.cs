namespace Slashline.Game.Scenes;

/// <summary>What a scene builder gets: the empty scene to fill and the designer settings of this run.</summary>
public sealed record SceneContext(Scene Scene, Settings.GameSettings Settings);
