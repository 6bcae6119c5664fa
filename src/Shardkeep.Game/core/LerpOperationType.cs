/*
 * Cast to int, a value gives a step's sign.
 */
namespace Shardkeep.Game.Core;

public enum LerpOperationType
{
    Incremental = 1,
    Decremental = -1,
}
