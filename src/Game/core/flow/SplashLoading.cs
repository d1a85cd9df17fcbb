/*
 * Shows a waiting overlay with a message and a progress bar that runs on a timer, not on real load
 * progress. Callers use the static show and hide calls, which act on the last overlay created and
 * only log a warning when none is alive. Showing runs a sequence that activates the content,
 * starts a fade-in and hands over to a countdown. Hiding fades out, then resets the bar and
 * deactivates the content.
 */
using System.Collections;
using Overtake.Engine;
using Overtake.Engine.Tweening;
using Overtake.Engine.UI;

namespace Overtake.Game;

/// <summary>The splash scene's "please wait" overlay: a message and a bar that fills over the show's time.</summary>
public sealed class SplashLoading : Behaviour
{
    public SceneObject? content;
    public Transform? contentTransform;
    public AlphaGroup? canvasGroup;
    public SceneObject? loadingObject;
    public Text? message;
    public Image? loadingImage;
    /// <summary>
    /// Seconds left, counting down to zero; a show call sets it to the full duration.
    /// </summary>
    public float elapsedTime;
    /// <summary>
    /// Turns true one end-of-frame wait after a show starts and stays true through the fade-out,
    /// until Finish runs.
    /// </summary>
    bool isLoading;
    bool autoHide;

    static SplashLoading? instanceField;

    public static SplashLoading? instance => instanceField.IsAlive() ? instanceField : null;

    /// <summary>The overlay is shown.</summary>
    public bool IsLoading => isLoading;

    /// <summary>Creation step: becomes the instance, fills in its parts, starts hidden.</summary>
    protected override void Awake()
    {
        instanceField = this;
        if (Transform.Parent is null) SceneObject.KeepAcrossLoads();
        if (contentTransform is null && Transform.ChildCount > 0) contentTransform = Transform.GetChild(0);
        if (contentTransform is not null)
        {
            canvasGroup ??= contentTransform.SceneObject.GetComponent<AlphaGroup>();
            content ??= contentTransform.SceneObject;
        }
        if (canvasGroup is not null) canvasGroup.Alpha = 0f;
        if (content.IsAlive()) content!.SetActive(false);
        if (loadingImage is not null) loadingImage.FillAmount = 0f;
        isLoading = false;
    }

    public static void ShowLoading(string message, float durationAutoHide, bool autoHide)
    {
        if (instance is not { } overlay)
        {
            Log.Warning("[SplashLoading] No overlay to show");
            return;
        }
        if (overlay.loadingObject.IsAlive()) overlay.loadingObject!.SetActive(true);
        if (overlay.isLoading)
        {
            // While the overlay is up, a further call only restarts the remaining time; its
            // message and autoHide value are not used.
            overlay.elapsedTime = durationAutoHide;
            return;
        }
        overlay.autoHide = autoHide;
        overlay.StartSequence(overlay.Show(message, durationAutoHide));
    }

    public static void HideLoading()
    {
        if (instance is not { } overlay)
        {
            Log.Warning("[SplashLoading] No overlay to hide");
            return;
        }
        // Stopping first keeps a pending Show from activating the content after this call, and
        // ends the countdown.
        overlay.StopAllSequences();
        overlay.Hide();
    }

    IEnumerator Show(string text, float duration)
    {
        elapsedTime = duration;
        yield return Wait.EndOfFrame;
        isLoading = true;
        if (content.IsAlive()) content!.SetActive(true);
        try
        {
            // A message that is not active and enabled keeps its old text, so the content is
            // activated before this check.
            if (message is not null && message.IsActiveAndEnabled) message.Content = text;
        }
        catch (Exception e)
        {
            Log.Exception(e, "splash overlay text");
        }
        yield return Wait.EndOfFrame;
        if (canvasGroup is { } group)
        {
            Tweens.KillTarget(group);
            Tweens.To(() => group.Alpha, a => group.Alpha = a, 1f, 0.25f).Unscaled().WithTarget(group);
        }
        // The countdown replaces whatever else the overlay was running, this show included.
        StopAllSequences();
        // Has to follow the stop, which would otherwise end the countdown as well.
        StartSequence(Countdown());
    }

    IEnumerator Countdown()
    {
        while (elapsedTime > 0f)
        {
            float dt = Time.DeltaTime;
            elapsedTime -= dt;
            if (loadingImage is not null && loadingImage.SceneObject.ActiveInHierarchy)
            {
                // The last step would divide by zero (or by a negative time): the bar is simply full.
                loadingImage.FillAmount = elapsedTime > 0f ? Maths.Clamp01(loadingImage.FillAmount + dt / elapsedTime) : 1f;
            }
            yield return null;
        }
        // Without autoHide the overlay stays up at zero until HideLoading is called, as the splash
        // scene does once its load is done.
        if (autoHide) Hide();
    }

    void Hide()
    {
        if (!content.IsAlive() || !content!.ActiveInHierarchy) return;
        if (canvasGroup is { } group)
        {
            Tweens.KillTarget(group, true);
            // Finish waits for the fade to complete, so the content stays active while it is still
            // visible.
            Tweens.To(() => group.Alpha, a => group.Alpha = a, 0f, 0.125f).WithTarget(group).WhenCompleted(Finish);
        }
        else Finish();
    }

    void Finish()
    {
        if (loadingImage is not null && loadingImage.SceneObject.ActiveInHierarchy)
        {
            Tweens.KillTarget(loadingImage);
            loadingImage.FillAmount = 0f;
        }
        isLoading = false;
        if (content.IsAlive()) content!.SetActive(false);
    }
}
