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
        Show();
        if (animateMovement)
            Scene.Tweens.AnchorPos(Rect, animateEndPosition, movementDuration).SetEase(Ease.OutBack, SlideOvershoot).Recycle();
        if (autoClose) StartRoutine(AutoCloseDelay, AutoClose, this);
    }

    public void HideDialogue()
    {
        Hide();
        if (animateMovement)
            Scene.Tweens.AnchorPos(Rect, defaultPosition, movementDuration).SetEase(Ease.OutBack, SlideOvershoot).Recycle();
    }

    // A static constructor of its own, so that the shared callbacks below are made with
    // the first panel, as the scene is built, not at first use in play.
    static GenericDialogueItem() { }

    // The routines' shared callbacks, each given the panel.
    static readonly Action<object> Shown = static d => ((GenericDialogueItem)d).OnShown();
    static readonly Action<object> Hidden = static d => ((GenericDialogueItem)d).OnHidden();
    static readonly Action<object> AutoClose = static d => ((GenericDialogueItem)d).Hide();

    /// <summary>Fades in; the panel counts as open one frame after the fade starts (a routine's wait of a frame), not when it ends.</summary>
    public void Show()
    {
        StartRoutine(0f, Shown, this);
        Scene.Tweens.Fade(dialogue, 1f, fadeSpeed).SetEase(ease).SetRealTime().Recycle();
    }

    void OnShown()
    {
        isOpen = true;
        dialogue.Interactable = true;
        dialogue.BlocksInput = true;
        onShow.Invoke();
    }

    /// <summary>Fades out where the panel stands (no slide back); it counts as closed a frame later.</summary>
    public void Hide()
    {
        StartRoutine(0f, Hidden, this);
        Scene.Tweens.Fade(dialogue, 0f, fadeSpeed).SetEase(ease).SetRealTime().Recycle();
        // Its controls stop at once: a second click a frame later would run Next level twice. It still blocks
        // taps for that frame, so the click does not fall through to the board.
        dialogue.Interactable = false;
    }

    void OnHidden()
    {
        isOpen = false;
        dialogue.Interactable = false;
        dialogue.BlocksInput = false;
        onHide.Invoke();
    }

    // Layout tools for designers.
    public void SetDefaultPosition() => Rect.AnchoredPosition = defaultPosition;
    public void SetEditPosition() => Rect.AnchoredPosition = editPosition;
    public void SetAsDefaultPosition() => defaultPosition = Rect.AnchoredPosition;
    public void SetAsEditPosition() => editPosition = Rect.AnchoredPosition;
    public void ToggleEditorVisibility() => dialogue.Alpha = dialogue.Alpha == 1f ? 0f : 1f;
}
