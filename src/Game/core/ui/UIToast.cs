using System.Numerics;
using Overtake.Engine;
using Overtake.Engine.Audio;
using Overtake.Engine.UI;

namespace Overtake.Game;

/// <summary>A short message that slides in beside the other popups, tinted for good or bad news, and hides itself.</summary>
public sealed class UIToast : PopupBase
{
    public Image? icon;
    public Text? message;
    public SceneObject? disableTouch;
    public AudioClip? soundNotice;
    public AudioClip? soundError;
    public Image? backGround;
    public Color colorPositve = new(0.16f, 0.55f, 0.3f, 0.95f);
    public Color colorNegative = new(0.7f, 0.16f, 0.16f, 0.95f);
    public float elapsedTime;
    ToastType currentType;
    readonly Action onShown;

    public UIToast() => onShown = OnShown;

    static UIToast? instance;

    /// <summary>The toast popup (the last one created).</summary>
    public static UIToast? Instance => instance.IsAlive() ? instance : null;

    /// <summary>Creation step: the popup's step, then it becomes the instance.</summary>
    protected override void Awake()
    {
        base.Awake();
        instance = this;
    }

    /// <summary>Registers the toast before its object has ever been active, so <see cref="Instance"/> is there from the start.</summary>
    internal void MakeCurrent() => instance = this;

    /// <summary>Shows <paramref name="message"/>; a toast still sliding in keeps moving with the new text and tint.</summary>
    public void Toast(string message, bool _positive, ToastType type, bool _disableTouch, bool _autoHide, float durationAutoHide, Sprite? icon)
    {
        StopAllSequences();
        if (this.icon is not null && icon is not null) this.icon.Sprite = icon;
        if (this.message is not null) this.message.Content = message;
        if (disableTouch.IsAlive()) disableTouch!.SetActive(_disableTouch);
        if (backGround is not null) backGround.Color = _positive ? colorPositve : colorNegative;
        currentType = type;
        Show(null, onShown, null);
        elapsedTime = durationAutoHide;
        hideAt = _autoHide && SceneObject.ActiveInHierarchy ? Time.Now + elapsedTime : -1f;
    }

    // Game time at which a shown toast hides itself (-1: it stays). A timer rather than a sequence: a race
    // toasts at every kilometre.
    float hideAt = -1f;

    /// <summary>Every frame while shown: hides the toast once its time is up.</summary>
    protected override void Update()
    {
        if (hideAt < 0f || Time.Now < hideAt - 1e-6f) return;
        hideAt = -1f;
        Hide(null);
    }

    void OnShown()
    {
        switch (currentType)
        {
            case ToastType.MuteSound:
                break;
            case ToastType.Error:
                if (soundError is not null) SoundManager.PlayClip(soundError, false, Vector3.Zero, 100f, 1f, 0f);
                GameHost.Current?.Device.Vibrate();
                break;
            default:
                if (soundNotice is not null) SoundManager.PlayClip(soundNotice, false, Vector3.Zero, 100f, 1f, 0f);
                break;
        }
    }
}
