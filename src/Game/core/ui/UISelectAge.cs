/*
 * Runs a countdown in Update that competes with the player's input. ShowCompleted resets it, the
 * first SetAge stops it or, with ForceAutoClose, each SetAge restarts it, and that first step also
 * schedules the done button. Both ways out call LoadGame, but only OnChooseAge stores the age and
 * sets chooseAge; running out of time saves nothing.
 */
using Overtake.Engine;
using Overtake.Engine.UI;

namespace Overtake.Game;

/// <summary>
/// The first-run age popup: arrows step the age between "under 13" and "over 35"; it closes itself
/// after a countdown (and comes back at the next start) unless the player confirms.
/// </summary>
public sealed class UISelectAge : PopupBase
{
    public Text? txtAge, txtAutoClose;
    public SceneObject? btnDone;
    public Button? btnNext, btnPre;
    public bool ForceAutoClose;
    public int defaultAge = 18;
    public int minAge = 13;
    public int maxAge = 35;
    public int currentAge;
    public bool isSelected;
    public float currentTime;
    bool closed;
    bool changedSinceShow;
    /// <summary>
    /// Last second written to the text. The countdown shows 0 or more, so -1 forces a write on the
    /// first frame.
    /// </summary>
    int shownSeconds = -1;

    float TimeAutoClose => DataManager.Instance?.Remote.TimeAutoCloseAge ?? 15f;

    float TimeShowClose => DataManager.Instance?.Remote.TimeShowCloseAge ?? 5f;

    protected override void Awake()
    {
        base.Awake();
        currentAge = defaultAge;
        ShowAge();
    }

    protected override void OnEnable()
    {
        if (btnDone.IsAlive()) btnDone!.SetActive(false);
        if (txtAutoClose?.Transform.Parent is { } holder) holder.SceneObject.SetActive(true);
    }

    protected override void ShowCompleted()
    {
        currentTime = 0f;
        shownSeconds = -1;
        isSelected = false;
        closed = false;
        changedSinceShow = false;
        AdsController.Instance?.ShowMrec(MrecName.Mrec_Open, true);
    }

    protected override void HideStart()
    {
        StopAllSequences();
        AdsController.Instance?.HideMrec(MrecName.Mrec_Open);
    }

    /// <summary>Every frame while shown: the auto-close countdown.</summary>
    protected override void Update()
    {
        // Set on timeout so that LoadGame isn't called again on each following frame;
        // ShowCompleted clears it.
        if (closed) return;
        float limit = TimeAutoClose;
        if (currentTime > limit)
        {
            closed = true;
            LoadGame();
            return;
        }
        // Rounds down: with a limit of 15, 0.4 s elapsed already shows 14. The text is rebuilt
        // only when the whole second changes.
        int whole = (int)MathF.Floor(limit - currentTime);
        if (txtAutoClose is not null && whole != shownSeconds)
        {
            shownSeconds = whole;
            txtAutoClose.Content = "Auto close and show later in " + whole + "s";
        }
        if (!isSelected || ForceAutoClose) currentTime += Time.DeltaTime;
    }

    /// <summary>An arrow: steps the age by <paramref name="offset"/>.</summary>
    public void SetAge(int offset)
    {
        // Only the first step after a show schedules the done button, so further steps neither
        // delay it nor schedule it twice.
        if (!changedSinceShow)
        {
            changedSinceShow = true;
            Invoke(ShowDone, TimeShowClose);
        }
        isSelected = true;
        if (ForceAutoClose) currentTime = 0f;
        else if (txtAutoClose?.Transform.Parent is { } holder) holder.SceneObject.SetActive(false);
        currentAge += offset;
        ShowAge();
    }

    /// <summary>
    /// Each arrow stays usable until the age is one past its limit. With limits 13 and 35, stepping
    /// by one runs from 12, shown as "&lt;13", to 36, shown as "&gt;35". SetAge doesn't clamp, so
    /// these button states are what hold the range, and 12 or 36 is what gets saved.
    /// </summary>
    void ShowAge()
    {
        if (btnPre is not null) btnPre.Interactable = currentAge >= minAge;
        if (btnNext is not null) btnNext.Interactable = currentAge <= maxAge;
        if (txtAge is null) return;
        txtAge.Content = currentAge < minAge ? "<" + minAge : currentAge > maxAge ? ">" + maxAge : currentAge.ToString();
    }

    void ShowDone()
    {
        if (btnDone.IsAlive()) btnDone!.SetActive(true);
    }

    /// <summary>The done button: the age is saved and the game goes on.</summary>
    public void OnChooseAge()
    {
        if (DataManager.Instance is { } data)
        {
            data._player.chooseAge = true;
            data._player.age = currentAge;
            data.Save();
        }
        LoadGame();
    }

    public void LoadGame() => RouteController.Instance?.InitGame();
}
