using Slashline.Game.AdShell;
using Slashline.Game.Effects;
using Slashline.Game.Services;

namespace Slashline.Game.Scenes;

/// <summary>What <see cref="GameEffects.Add"/> put into the game scene.</summary>
public sealed record GameEffectsParts(
    CameraController CameraController,
    Volume Volume,
    CameraShakeRenderFeature ShakeFeature,
    Blink PointerHint,
    Wireframe WireframeObject,
    EndCardController EndCard,
    Button EndCardButton,
    EndCardAfterLevels EndCardAfterLevels);
