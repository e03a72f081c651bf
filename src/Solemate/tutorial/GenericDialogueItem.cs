using System.Collections;
using System.Numerics;
using Solemate.Platform;

namespace Solemate.Tutorial;

/// <summary>
/// A message panel on the canvas, looked up by id through the registry. Its object stays active: visibility is the
/// alpha of <see cref="dialogue"/>, because the show and hide routines run on the panel itself.
/// </summary>
public sealed class GenericDialogueItem : Component
{
    public bool isOpen;
    public bool autoClose;
    public bool startOpen;
    public bool animateMovement;
    public float movementDuration;
    public string? dialogueId;
    public string? dialogueGroupId;
    public CanvasGroup dialogue = null!;
    public Ease ease;
    public Vector2 defaultPosition;
    public Vector2 editPosition;
    /// <summary>Duration of each fade in seconds.</summary>
    public float fadeSpeed;
    public Vector2 animateEndPosition;
    public EventList onShow = new();
    public EventList onHide = new();

    const float AutoCloseDelay = 1f;
    static readonly WaitSeconds AutoCloseWait = new(AutoCloseDelay);
    const float SlideOvershoot = 2f;

    UiRect Rect => SceneObject.GetComponent<UiRect>()
        ?? throw new InvalidOperationException($"Dialogue panel '{SceneObject.Name}' needs a UiRect on its object.");

    // Hidden from creation: a new scene's first frame delivers its taps before any first run, and a panel still
    // showing then would take them (a second click on Retry landing on Next level).
    protected internal override void OnCreate()
    {
        if (!startOpen && dialogue != null) Close();
    }

    protected internal override void OnStart()
    {
        if (startOpen)
        {
            ShowDialogue();
            return;
        }
        Close();
        SetDefaultPosition();
    }

    void Close()
    {
        dialogue.Alpha = 0f;
        dialogue.Interactable = false;
        dialogue.BlocksInput = false;
    }

    /// <summary>Opens the panel; nothing already running is stopped.</summary>
    public void ShowDialogue()
    {
        StartRoutine(Show());
        if (animateMovement)
            Scene.Tweens.AnchorPos(Rect, animateEndPosition, movementDuration).SetEase(Ease.OutBack, SlideOvershoot);
        if (autoClose) StartRoutine(AutoClose());
    }

    public void HideDialogue()
    {
        StartRoutine(Hide());
        if (animateMovement)
            Scene.Tweens.AnchorPos(Rect, defaultPosition, movementDuration).SetEase(Ease.OutBack, SlideOvershoot);
    }

    public IEnumerator Show()
    {
        Scene.Tweens.Fade(dialogue, 1f, fadeSpeed).SetEase(ease).SetRealTime();
        // The panel counts as open one frame after the fade starts, not when it ends.
        yield return null;
        isOpen = true;
        dialogue.Interactable = true;
        dialogue.BlocksInput = true;
        onShow.Invoke();
    }

    public IEnumerator Hide()
    {
        Scene.Tweens.Fade(dialogue, 0f, fadeSpeed).SetEase(ease).SetRealTime();
        // Its controls stop at once: a second click a frame later would run Next level twice. It still blocks
        // taps for that frame, so the click does not fall through to the board.
        dialogue.Interactable = false;
        yield return null;
        isOpen = false;
        dialogue.Interactable = false;
        dialogue.BlocksInput = false;
        onHide.Invoke();
    }

    /// <summary>Fades out where the panel stands: it starts the hide routine, not <see cref="HideDialogue"/>, so it does not slide back.</summary>
    public IEnumerator AutoClose()
    {
        yield return AutoCloseWait;
        StartRoutine(Hide());
    }

    // Layout tools for designers.
    public void SetDefaultPosition() => Rect.AnchoredPosition = defaultPosition;
    public void SetEditPosition() => Rect.AnchoredPosition = editPosition;
    public void SetAsDefaultPosition() => defaultPosition = Rect.AnchoredPosition;
    public void SetAsEditPosition() => editPosition = Rect.AnchoredPosition;
    public void ToggleEditorVisibility() => dialogue.Alpha = dialogue.Alpha == 1f ? 0f : 1f;
}
