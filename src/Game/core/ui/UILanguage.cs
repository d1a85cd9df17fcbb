using Newtonsoft.Json;
using Overtake.Engine;
using Overtake.Engine.UI;

namespace Overtake.Game;

/// <summary>
/// The first-run language popup: one tile per language of the table. It closes itself after a
/// countdown (and comes back at the next start) unless the player picks a language and saves.
/// </summary>
public sealed class UILanguage : PopupBase
{
    public const string LanguageTable = "data/LanguageData";

    public Transform? Languages;
    public Sprite? bgNormal, bgSelect;
    /// <summary>Makes one language tile under the given parent (the tile template).</summary>
    public Func<Transform, SceneObject>? LanguagePrefab;
    public LanguageData language = new();
    public int currentLanguage;
    public Text? txtAutoClose;
    public SceneObject? saveBtn;
    public bool choose;
    public float currentTime;
    bool pickedSinceShow;
    int shownSeconds = -1;
    bool built;

    float TimeAutoClose => DataManager.Instance?.Remote.TimeAutoCloseAge ?? 15f;

    float TimeShowClose => DataManager.Instance?.Remote.TimeShowCloseAge ?? 5f;

    /// <summary>Reads the language table from the game's data.</summary>
    public static LanguageData LoadTable()
    {
        var text = Resources.Load<TextAsset>(LanguageTable);
        if (text is null) return new LanguageData();
        try { return JsonConvert.DeserializeObject<LanguageData>(text.Text) ?? new LanguageData(); }
        catch (JsonException e)
        {
            Log.Warning("[UILanguage] Cannot read the language table: " + e.Message);
            return new LanguageData();
        }
    }

    /// <summary>Creation step: one tile per language.</summary>
    protected override void Awake()
    {
        base.Awake();
        BuildTiles();
    }

    internal void BuildTiles()
    {
        if (built || Languages is null || LanguagePrefab is null) return;
        built = true;
        foreach (var entry in language.listLanguage)
        {
            GameLanguage.AddKnown(entry.name);
            var tile = LanguagePrefab(Languages);
            if (tile.GetComponent<Image>() is { } bg && bgNormal is not null) bg.Sprite = bgNormal;
            if (tile.Transform.ChildCount > 0 && tile.Transform.GetChild(0).SceneObject.GetComponent<Image>() is { } flag)
                flag.Sprite = entry.thumb?.Load<Sprite>() ?? Resources.Load<Sprite>(FlagArt.FallbackName);
            if (tile.Transform.ChildCount > 1 && tile.Transform.GetChild(1).SceneObject.GetComponent<Text>() is { } label)
                label.Content = entry.name;
            int index = entry.ID - 1;
            tile.GetComponent<Button>()?.OnClick.AddListener(() => OnSelectLanguage(index));
        }
    }

    protected override void OnEnable()
    {
        currentTime = TimeAutoClose;
        shownSeconds = -1;
        if (saveBtn.IsAlive()) saveBtn!.SetActive(false);
        if (txtAutoClose is not null) txtAutoClose.SceneObject.SetActive(true);
        choose = false;
    }

    protected override void ShowCompleted()
    {
        choose = false;
        pickedSinceShow = false;
        currentLanguage = 0;
        AdsController.Instance?.ShowMrec(MrecName.Mrec_Open, true);
    }

    protected override void HideStart() => AdsController.Instance?.HideMrec(MrecName.Mrec_Open);

    /// <summary>Every frame while shown: the auto-close countdown until a language is picked.</summary>
    protected override void Update()
    {
        if (choose) return;
        currentTime -= Time.DeltaTime;
        if (currentTime > 0f)
        {
            // The text changes once a second; building it every frame would only make garbage.
            int whole = (int)MathF.Floor(currentTime);
            if (txtAutoClose is not null && whole != shownSeconds)
            {
                shownSeconds = whole;
                txtAutoClose.Content = "Auto close after " + whole + "s and show in next time.";
            }
            return;
        }
        choose = true;
        LoadGame();
    }

    /// <summary>A tile's click: highlights it; the first pick stops the countdown and shows the save button a little later.</summary>
    public void OnSelectLanguage(int index)
    {
        currentLanguage = index;
        if (Languages is not null)
        {
            for (int i = 0; i < Languages.ChildCount; i++)
                if (Languages.GetChild(i).SceneObject.GetComponent<Image>() is { } bg)
                    bg.Sprite = i == index ? bgSelect : bgNormal;
        }
        if (pickedSinceShow) return;
        pickedSinceShow = true;
        Invoke(ShowSave, TimeShowClose);
        choose = true;
        if (txtAutoClose is not null) txtAutoClose.SceneObject.SetActive(false);
    }

    void ShowSave()
    {
        if (saveBtn.IsAlive()) saveBtn!.SetActive(true);
    }

    /// <summary>The save button: the choice is saved and the game goes on.</summary>
    public void OnSaveLanguage()
    {
        if (DataManager.Instance is { } data)
        {
            data._player.chooseLang = true;
            data.Save();
        }
        var list = language.listLanguage;
        if (currentLanguage >= 0 && currentLanguage < list.Count && GameLanguage.Exists(list[currentLanguage].name))
            GameLanguage.SetCurrent(list[currentLanguage].name);
        LoadGame();
    }

    public void LoadGame() => RouteController.Instance?.InitGame();
}
