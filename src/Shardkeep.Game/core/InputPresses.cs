using Shardkeep.Engine.Input;

namespace Shardkeep.Game.Core;

/// <summary>Reading a press that a handler acts on, so no other handler acts on the same press.</summary>
public static class InputPresses
{
    /// <summary>True when the action went down this frame; the press is then used up for every later reader.</summary>
    public static bool TakePress(this InputSystem input, InputPlayer player, string actionName)
    {
        if (!player.GetButtonDown(actionName))
            return false;
        input.ConsumePress(player.GetAction(actionName));
        return true;
    }
}
