namespace Overtake.Game;

/// <summary>
/// Everything the game remembers about the player: the root of the save file. The initial values
/// are what a key missing from a save file reads as; <see cref="SetDefaultData"/> gives a new player's.
/// </summary>
public class PlayerModel
{
    public int age;
    public float sound = 1f;
    public float music = 1f;
    /// <summary>Graphics quality level; -1 until the player chooses.</summary>
    public int quality = -1;
    public bool removeAds;
    public bool canShowRate = true;
    public int gold;
    public int diamond;
    public int levelMission = 1;
    public int nitro = 1;
    public string plateName = "";
    public DriveDirect driveDirect = DriveDirect.Right;
    /// <summary>The carId of the car in use.</summary>
    public int currentCar = 1;
    public List<CarModelSaveData> carDatas = new();
    public bool chooseLang;
    public bool chooseAge;
    public int dayLogin = 1;
    /// <summary>The last daily-login check, UTC.</summary>
    public DateTime lastLogin = DateTime.UtcNow;
    public int freeSpin = 1;
    public int levelChallenge = 1;
    public int playerLevel = 1;
    public float currentExp;
    public int levelEvent = 1;
    public int eventClaimSaveData;
    public int tutorialSaveData;
    /// <summary>End of the event cool-down, device local time.</summary>
    public DateTime lastLoseEvent = DateTime.MinValue;
    public string name = "";
    public LevelResultDatas levelResultDatas = new();
    public int levelDual = 1;
    public int currentEventCount;
    public bool firstOpen = true;
    public int aiRandomSpeedSaveData;
    public int aiRandomSpeedSaveDataEvent;
    public int gift_box_process;

    /// <summary>The new player's values, set at every load before the file is read.</summary>
    public void SetDefaultData()
    {
        age = 0;
        sound = 1f;
        music = 1f;
        quality = -1;
        removeAds = false;
        canShowRate = true;
        gold = 0;
        diamond = 0;
        levelMission = 1;
        nitro = 0;
        plateName = "WEXEL";
        driveDirect = DriveDirect.Right;
        currentCar = 1;
        chooseLang = false;
        chooseAge = false;
        dayLogin = 0;
        lastLogin = DateTime.UtcNow;
        freeSpin = 1;
        levelChallenge = 1;
        playerLevel = 1;
        currentExp = 0f;
        levelEvent = 1;
        eventClaimSaveData = 0;
        tutorialSaveData = 0;
        lastLoseEvent = DateTime.MinValue;
        name = "Wexel12345";
        levelDual = 1;
        currentEventCount = 0;
        firstOpen = true;
        aiRandomSpeedSaveData = 0;
        aiRandomSpeedSaveDataEvent = 0;
        gift_box_process = 0;
    }
}
