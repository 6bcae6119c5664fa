/*
 * Names the kinds of prompt; the hero reset passes Question.
 */
namespace Shardkeep.Game.Ui.Dialogs;

public enum DialogType
{
    Question = 0,
    Information = 1,
}
