using Shardkeep.Engine.Drawing;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Ui.Screens;

/// <summary>The pictures of one hero's on-screen buttons, in normal play and while its special power runs.</summary>
public sealed record TouchControllerImages(
    PlayableCharacter playableCharacter,
    Sprite? attackSprite,
    Sprite? specialPowerActivationSprite,
    Sprite? specialPowerAttackSprite,
    Sprite? specialPowerThrowSprite);
