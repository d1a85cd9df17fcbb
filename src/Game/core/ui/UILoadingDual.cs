/*
 * Works in two phases on each show. ShowStart first has Fill copy the race's data from DataManager
 * and RouteController into the scene references, leaving the rival's object hidden and the spinner
 * turning. It then starts Reveal, which swaps the two after its wait. OnDisable drops a waiting
 * Reveal, so Fill has to put all of that state back itself and can't count on the last show having
 * finished.
 */
using System.Collections;
using System.Numerics;
using Overtake.Engine;
using Overtake.Engine.Tweening;
using Overtake.Engine.UI;

namespace Overtake.Game;

/// <summary>
/// The versus screen before Event and Dual races: both players' names, flags and cars, for Dual
/// also a win / lose record and the stake, and the race distance; a spinner turns for 2 s before
/// the rival's card is revealed.
/// </summary>
public sealed class UILoadingDual : PopupBase
{
    public Image? playerImage, aIplayerImage;
    public Text? playerName, aIplayerName;
    public Image? playerFlag, aIplayerFlag;
    public SceneObject? playerInfor, aiInfor;
    public Text? playerWinLose, aiWinLose;
    public Text? playerBet, aiBet;
    public SceneObject? aiObject;
    public SceneObject? fakeLoading;
    public Transform? roteObj;
    public Text? distanceText;
    DataManager? dataManager;

    /// <summary>Disable step: a pending reveal is dropped.</summary>
    protected override void OnDisable() => StopAllSequences();

    protected override void ShowStart()
    {
        base.ShowStart();
        // Without a DataManager neither Fill nor Reveal runs, so the card keeps its previous
        // contents.
        if (DataManager.Instance is not { } data) return;
        dataManager = data;
        Fill(data);
        StartSequence(Reveal());
    }

    /// <summary>The stake of a Dual level: 500 for levels 1 to 3, 1000 for 4 to 6, and so on.</summary>
    public static int Stake(int levelId) => ((levelId - 1) / 3 * 1000 + 1000) / 2;

    void Fill(DataManager data)
    {
        // With no RouteController the mode counts as Mission, which neither branch below handles:
        // cars, distance and record panels stay as they were, while names, flags and the spinner
        // are still set.
        var mode = RouteController.Instance?.currentMode ?? ModeOption.Mission;
        var player = data._player;
        if (mode == ModeOption.Event)
        {
            SetActive(playerInfor, false);
            SetActive(aiInfor, false);
            SetDistance(data);
            SetCar(playerImage, data.currentCarEvent);
            SetCar(aIplayerImage, data.currentAICarEvent);
        }
        else if (mode == ModeOption.Dual)
        {
            var record = player.levelResultDatas.dualResult;
            int w = record?.totalWin ?? 0, l = record?.totalLose ?? 0;
            var rng = GameHost.Current?.Random;
            // The rival's record is made up from the player's own by small random shifts, drawn
            // again at each show. Math.Max keeps it from going negative: one win with a = -2 gives
            // -1, shown as 0.
            int a = rng?.Range(-2, 3) ?? 0, b = rng?.Range(-2, 3) ?? 0;
            SetText(playerWinLose, string.Format("Win: {0}  Lose: {1}", w, l));
            SetText(aiWinLose, string.Format("Win: {0}  Lose: {1}", Math.Max(0, w + a), Math.Max(0, l + b)));
            string stake = Stake(data.LevelID).ToString();
            SetText(playerBet, stake);
            SetText(aiBet, stake);
            SetActive(playerInfor, true);
            SetActive(aiInfor, true);
            SetDistance(data);
            SetCar(playerImage, data.CurrentCar);
            SetCar(aIplayerImage, data.currentAiCar);
        }
        SetText(playerName, player.name);
        if (playerFlag is not null) playerFlag.Sprite = PlayerHelper.playerFlag ?? Resources.Load<Sprite>(FlagArt.FallbackName);
        var fake = RouteController.Instance?.aiFakeInfor;
        if (fake is { } opponent)
        {
            SetText(aIplayerName, opponent.aiPlayerName);
            if (aIplayerFlag is not null && opponent.aiPlayerFlag is not null) aIplayerFlag.Sprite = opponent.aiPlayerFlag;
        }
        SetActive(aiObject, false);
        SetActive(fakeLoading, true);
        if (roteObj is not null)
        {
            // The spin loops without end and is normally killed by Reveal. If that was dropped,
            // this removes the old spin before a new one starts on the same transform.
            Tweens.KillTarget(roteObj);
            roteObj.LocalRotation = Quaternion.Identity;
            roteObj.TweenLocalRotation(new Vector3(0f, 0f, -360f), 1f, RotationPath.FullTurns).WithEase(Ease.Linear).WithLoops(-1).WithTarget(roteObj);
        }
    }

    IEnumerator Reveal()
    {
        yield return Wait.Seconds(2f);
        SetActive(aiObject, true);
        if (roteObj is not null) Tweens.KillTarget(roteObj);
        SetActive(fakeLoading, false);
    }

    void SetDistance(DataManager data)
    {
        // Length is divided by 100 for display, so 250 reads "2.5 KM"; with no current level it
        // reads "0.0 KM".
        float length = data.CurrentLevel?.length ?? 0f;
        SetText(distanceText, string.Format("Racing in {0:0.0} KM", length / 100f));
    }

    /// <summary>
    /// A missing car, thumbnail or sprite ends in a fully transparent image. The colour is written
    /// in both cases, so a frame hidden by one show becomes visible again when a later one has a
    /// picture.
    /// </summary>
    static void SetCar(Image? image, CarModel? car)
    {
        if (image is null) return;
        var sprite = car?.CarThumbFull?.Load<Sprite>();
        image.Sprite = sprite;
        // Without a picture the frame stays empty rather than showing a blank box.
        image.Color = sprite is null ? new Color(1f, 1f, 1f, 0f) : Color.White;
    }

    static void SetText(Text? text, string value)
    {
        if (text is not null) text.Content = value;
    }

    static void SetActive(SceneObject? so, bool active)
    {
        if (so.IsAlive()) so!.SetActive(active);
    }
}
