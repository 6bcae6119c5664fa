using Shardkeep.Engine.Drawing;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Ui.Screens;

/// <summary>The HUD picture of one hero.</summary>
public sealed record PlayerPortrait(PlayableCharacter playableCharacter, Sprite? portraitImage);
