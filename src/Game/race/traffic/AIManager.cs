using System.Collections;
using KRO;
using Overtake.Engine;

namespace Overtake.Game;

/// <summary>
/// The traffic registry of a race scene: the bots of each lane in route-distance order, each linked
/// to the bot ahead of it, the traffic speed of every physics step and the pool of retired bots.
/// </summary>
public sealed class AIManager : Singleton<AIManager>
{
    // Remote defaults, also used when a remote value would make the traffic meaningless.
    const float DefaultZBotSize = 10f;
    const float DefaultDeltaActive = 12f;
    const float DefaultDeltaSpeed = 0.4f;

    /// <summary>Yaw of a lane change over normalised time, in radians.</summary>
    public Curve turnRotationCurve = TrafficContent.TurnRotationCurve();
    /// <summary>Bots per lane, ascending <see cref="AIController.distanceTravel"/>.</summary>
    public Dictionary<int, List<AIController>> aiControllers = new();
    public int laneTotal = 4;
    public float xLaneSize = 4f;
    /// <summary>Gap to the bot ahead below which a bot is held.</summary>
    public float distanceToTurn = 5f;
    public VehicleController? player;
    /// <summary>Traffic speed when it does not follow the player.</summary>
    public float aiSpeed = 10f;
    public float distanceToActiveBot;
    /// <summary>Activation distance of oncoming bots.</summary>
    public float distaceTriggerReverse;
    /// <summary>Activation distance of bots in the player's direction.</summary>
    public float distanceTrigger;
    public List<AIController> aiPooling = new();
    public int maxPoolCount = 50;
    /// <summary>Traffic speed of this physics step.</summary>
    public float aiSpeedDynamic;
    public bool isRace;
    /// <summary>Lowest player speed used for the traffic speed.</summary>
    public float minAiSpeed = 25f;

    // Where retired bots go when the pool is full, in the modes that keep spares (else they are destroyed).
    internal AISpawn? spareKeeper;

    static readonly Comparison<AIController> ByDistance = static (a, b) => a.distanceTravel.CompareTo(b.distanceTravel);

    /// <summary>Row length of the road grid, in world units.</summary>
    public float zBotSize => Positive(Remote?.aiManagerZBotSize, DefaultZBotSize);

    /// <summary>Rows ahead of the player at which bots wake.</summary>
    public float deltaActive => NonNegative(Remote?.aiManagerTrapLengthActive, DefaultDeltaActive);

    public bool useScaleAiSpeed => Remote?.useScaleAiSpeedWithPlayer ?? true;

    /// <summary>Traffic speed as a share of the player's speed.</summary>
    public float deltaSpeed => Positive(Remote?.aiManagerScaleSpeedWithPlayer, DefaultDeltaSpeed);

    static RemoteConfig? Remote => DataManager.Instance?.Remote;

    // A zero or negative bot size or speed share would divide by zero or wake every bot at once.
    static float Positive(float? value, float fallback) => value is { } v && float.IsFinite(v) && v > 0f ? v : fallback;

    static float NonNegative(float? value, float fallback) => value is { } v && float.IsFinite(v) && v >= 0f ? v : fallback;

    /// <summary>When created: registers as the scene's traffic registry and takes the activation distances.</summary>
    protected override void Awake()
    {
        base.Awake();
        RefreshDistances();
    }

    /// <summary>Once, before the first step: the activation distances from the remote values as they are now.</summary>
    protected override void Start() => RefreshDistances();

    /// <summary>The activation distances from the remote values.</summary>
    public void RefreshDistances()
    {
        float active = deltaActive, size = zBotSize;
        distanceToActiveBot = active / deltaSpeed;
        distanceTrigger = (distanceToActiveBot - active) * size;
        distaceTriggerReverse = (distanceToActiveBot + active) * size;
    }

    /// <summary>Sorts every lane, links its bots and takes the player's controller; a step sequence run after placement.</summary>
    public IEnumerator StartGame(VehicleController? _player)
    {
        for (int lane = 0; lane < laneTotal; lane++)
        {
            if (!aiControllers.TryGetValue(lane, out var list))
            {
                aiControllers[lane] = NewLane();
                continue;
            }
            if (list.Capacity < LaneCapacity) list.Capacity = LaneCapacity;
            list.Sort(ByDistance);
            // Links made while placing follow placement order; after sorting they must follow the road.
            if (list.Count > 0) UpdateLaneTarget(list, list[0].isReverse);
        }
        if (aiPooling.Capacity < maxPoolCount) aiPooling.Capacity = maxPoolCount;
        player = _player;
        yield return null;
    }

    /// <summary>Appends a bot to a lane, linking it to the bot it follows.</summary>
    public void AddMember(int _lane, AIController _mem)
    {
        if (_mem is null) return;
        if (!aiControllers.TryGetValue(_lane, out var list))
        {
            list = NewLane();
            aiControllers[_lane] = list;
            list.Add(_mem);
            return;
        }
        if (list.Count > 0)
        {
            var last = list[^1];
            if (_mem.isReverse) _mem.SetNextBot(last);
            else last.SetNextBot(_mem);
        }
        list.Add(_mem);
    }

    /// <summary>Takes a bot out of a lane and into the pool (when the pool is full: back to its template's spares, or destroyed).</summary>
    public void RemoveMember(int _lane, AIController _mem)
    {
        if (_mem is null || !aiControllers.TryGetValue(_lane, out var list)) return;
        int index = IndexOf(list, _mem);
        if (index < 0) return;
        list.RemoveAt(index);
        if (list.Count > 0) UpdateLaneTarget(list, _mem.isReverse);
        if (aiPooling.Count >= maxPoolCount)
        {
            if (spareKeeper.IsAlive() && spareKeeper!.ReturnSpare(_mem)) return;
            EngineObject.Destroy(_mem.SceneObject);
            return;
        }
        if (IndexOf(aiPooling, _mem) < 0) aiPooling.Add(_mem);
    }

    /// <summary>Relinks a lane in list order: each bot points at the one ahead of it in its direction.</summary>
    public void UpdateLaneTarget(List<AIController> _listAI, bool _isReverse)
    {
        int n = _listAI.Count;
        if (n == 0) return;
        if (_isReverse)
        {
            _listAI[0].SetNextBot(null);
            for (int i = 0; i + 1 < n; i++) _listAI[i + 1].SetNextBot(_listAI[i]);
        }
        else
        {
            for (int i = 0; i + 1 < n; i++) _listAI[i].SetNextBot(_listAI[i + 1]);
            _listAI[n - 1].SetNextBot(null);
        }
    }

    /// <summary>Moves a bot from one lane to another; the new lane is re-sorted and both are relinked.</summary>
    public void UpdateList(int _oldlane, int _newlane, AIController _currentAI)
    {
        if (_currentAI is null || !aiControllers.TryGetValue(_oldlane, out var oldList)) return;
        int at = IndexOf(oldList, _currentAI);
        if (at < 0) return;
        oldList.RemoveAt(at);
        _currentAI.SetNextBot(null);
        if (oldList.Count > 0) UpdateLaneTarget(oldList, _currentAI.isReverse);
        if (!aiControllers.TryGetValue(_newlane, out var newList))
        {
            newList = NewLane();
            aiControllers[_newlane] = newList;
        }
        newList.Add(_currentAI);
        newList.Sort(ByDistance);
        UpdateLaneTarget(newList, _currentAI.isReverse);
    }

    /// <summary>The object of a pooled bot of <paramref name="botType"/>, taken out of the pool; null when there is none.</summary>
    public SceneObject? GetFrommPool(BotType botType)
    {
        for (int i = 0; i < aiPooling.Count; i++)
        {
            var bot = aiPooling[i];
            if (!bot.IsAlive())
            {
                aiPooling.RemoveAt(i--);
                continue;
            }
            if (bot.botType != botType) continue;
            aiPooling.RemoveAt(i);
            return bot.SceneObject;
        }
        return null;
    }

    // By reference: the list's own search builds an equality comparer on its first use, mid-race.
    static int IndexOf(List<AIController> list, AIController bot)
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], bot)) return i;
        return -1;
    }

    // Room for a lane's share of a full road and pool, so a lane growing mid-race does not reallocate.
    int LaneCapacity => Math.Max(16, maxPoolCount);

    List<AIController> NewLane() => new(LaneCapacity);

    /// <summary>The traffic speed of this physics step; called every step by the race controller.</summary>
    public void BotUpdate(bool _iRace, bool canScaleSpeed)
    {
        isRace = _iRace;
        if (!isRace) return;
        aiSpeedDynamic = useScaleAiSpeed && canScaleSpeed
            ? deltaSpeed * MathF.Max(player is not null ? player.speed : 0f, minAiSpeed)
            : aiSpeed;
    }

    /// <summary>Empties the lane map.</summary>
    public void ClearCached() => aiControllers.Clear();

    /// <summary>The lane-change yaw at normalised time <paramref name="_time"/>.</summary>
    public float GetRotationValue(float _time) => turnRotationCurve.Evaluate(_time);
}
