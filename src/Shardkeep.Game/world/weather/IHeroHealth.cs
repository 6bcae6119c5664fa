namespace Shardkeep.Game.World.Weather;

/// <summary>
/// What a storm cloud's bolt reads from the hero it strikes. The hero's controller
/// (<c>GameManager.PlayerInfo.PlayerController</c>) implements it with its <c>CharacterProperties.HealthMax</c>.
/// </summary>
public interface IHeroHealth
{
    float HealthMax { get; }
}
