/*
 * Holds one nullable template per hero; nothing here fills or checks them, so readers must allow
 * for null.
 */
using Shardkeep.Engine.Core;

namespace Shardkeep.Game.Core;

/// <summary>The object templates of the five heroes.</summary>
public sealed class PlayableCharacterTemplateInfo
{
    public ObjectTemplate? knightTemplate;
    public ObjectTemplate? rangerTemplate;
    public ObjectTemplate? wizardTemplate;
    public ObjectTemplate? necromancerTemplate;
    public ObjectTemplate? warriorTemplate;
}
