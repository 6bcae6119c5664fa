/*
 * Holds one dialog whose texts, buttons and callbacks are set by each Show. A button press or a
 * cancel runs the callback for that answer, if there is one, then postAction, and ends in Hide.
 * Hide drops the callbacks, deactivates the content, switches input back on and raises Closed.
 * Every Show needs a Hide after it, because Show turns the player's input maps off and only Hide
 * turns them on again here.
 */
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Ui;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Ui.Dialogs;

/// <summary>
/// A question with yes and no, or an information with one button. While it shows, every input map
/// of the player is off, so nothing behind it reacts; the dialog itself stays usable.
/// </summary>
public sealed class PromptDialogController : CustomBehaviour
{
    public SceneObject? contentContainer;
    public UiLabel? message;
    public UiButton? positiveButton;
    public UiButton? negativeButton;
    public UiButton? informationButton;
    public UiLabel? positiveButtonText;
    public UiLabel? negativeButtonText;
    public UiLabel? informationButtonText;
    public Action? positiveAction;
    public Action? negativeAction;
    public Action? postAction;

    public static PromptDialogController? Instance { get; private set; }

    public bool IsShowing => contentContainer?.ActiveSelf == true;

    /// <summary>Raised when the dialog closes, whichever button closed it.</summary>
    public event Action? Closed;

    /// <summary>
    /// Closes the container directly instead of through Hide, so waking neither raises Closed nor
    /// touches the input maps.
    /// </summary>
    protected override void Awake()
    {
        Instance ??= this;
        if (positiveButton is not null)
            positiveButton.Pressed += OnPositiveButtonDown;
        if (negativeButton is not null)
            negativeButton.Pressed += OnNegativeButtonDown;
        if (informationButton is not null)
            informationButton.Pressed += OnInformationButtonDown;
        if (contentContainer?.GetComponent<UiGroup>() is { } group)
            group.Cancelled += OnCancelled;
        // Starts closed, with input on.
        contentContainer?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    public void Show(string messageText, DialogType dialogType, string? positiveButtonTextValue, string? negativeButtonTextValue, string? informationButtonTextValue, Action? positive, Action? negative, Action? post)
    {
        positiveAction = positive;
        negativeAction = negative;
        postAction = post;
        SetLabel(positiveButtonText, positiveButtonTextValue);
        SetLabel(negativeButtonText, negativeButtonTextValue);
        SetLabel(informationButtonText, informationButtonTextValue);

        // Any type other than Question counts as information: the lone button shows and the yes
        // and no pair is hidden.
        var question = dialogType == DialogType.Question;
        SetButton(positiveButton, question);
        SetButton(negativeButton, question);
        SetButton(informationButton, !question);

        if (message is not null)
            message.Text = messageText;
        contentContainer?.SetActive(true);
        if (contentContainer?.GetComponent<UiGroup>() is { } group)
            group.FirstSelected = question ? negativeButton : informationButton;
        GameManager.Instance?.PlayerInput.DisableAllMaps();
    }

    /// <summary>
    /// Enables every input map, whichever were on before Show, and raises Closed last, when the
    /// content is already inactive and the callbacks are gone.
    /// </summary>
    public void Hide()
    {
        ClearActions();
        contentContainer?.SetActive(false);
        GameManager.Instance?.PlayerInput.EnableAllMaps();
        Closed?.Invoke();
    }

    public void ClearActions()
    {
        positiveAction = null;
        negativeAction = null;
        postAction = null;
    }

    public void OnPositiveButtonDown()
    {
        // Both callbacks are copied first, so this dialog's postAction still runs if the action
        // calls Hide or Show, which overwrite the fields.
        var (action, post) = (positiveAction, postAction);
        action?.Invoke();
        post?.Invoke();
        Hide();
    }

    public void OnNegativeButtonDown()
    {
        var (action, post) = (negativeAction, postAction);
        action?.Invoke();
        post?.Invoke();
        Hide();
    }

    public void OnInformationButtonDown()
    {
        // An information runs only postAction; positive and negative callbacks given to Show are
        // dropped unused by Hide.
        var post = postAction;
        post?.Invoke();
        Hide();
    }

    internal static void ResetStatics() => Instance = null;

    // Cancel (Esc, pad B) answers no to a question and closes an information.
    private void OnCancelled()
    {
        if (!IsShowing)
            return;
        // Show activates this button only for an information, so its state tells which kind is
        // open.
        if (informationButton?.SceneObject.ActiveSelf == true)
            OnInformationButtonDown();
        else
            OnNegativeButtonDown();
    }

    /// <summary>
    /// Null or empty text leaves the label as it was, so a button keeps the wording of an earlier
    /// dialog.
    /// </summary>
    private static void SetLabel(UiLabel? label, string? text)
    {
        if (label is not null && !string.IsNullOrEmpty(text))
            label.Text = text;
    }

    private static void SetButton(UiButton? button, bool usable)
    {
        if (button is null)
            return;
        button.SceneObject.SetActive(usable);
        button.Interactable = usable;
    }
}
