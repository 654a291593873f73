using System.Globalization;
using System.Numerics;
using Frame;
using Lanefall.Platform;

namespace Lanefall.Game;

/// <summary>
/// The game's entry and its single source of the game state: wires the framework services together, lays
/// the boards, delivers events and advances timers every frame, and moves between Ready and Game.
/// </summary>
public sealed class GameManager : Component
{
    public const string SaveFileName = "/PlayerData.txt";
    public const string CoinParticlesPath = "Particles/CoinParticles";

    public SceneObject? mUIRoot;
    public GameControl? GameControl;
    public bool isGameIng = true;
    public EGameState m_GameState = EGameState.Ready;
    public int BaseCube = GameLayers.Mask(GameLayers.BaseCube);
    public int Map = GameLayers.Mask(GameLayers.Map);
    public int MainCube = GameLayers.Mask(GameLayers.MainCube);
    public CGamer? Master_Gamer;
    public CGamer? AI_Gamer;
    public PlayerData Playerdata = new();
    public int LevelNum = 5;

    private AiDifficulty? _difficulty;

    // The clock of the board in play: from the moment it goes into play until it is decided.
    private float _boardStart;
    private float? _boardSeconds;

    public static GameManager Instance => WorldSlot<GameManager>.Value
        ?? throw new InvalidOperationException("No GameManager in this world.");

    public static GameManager? InstanceOrNull => WorldSlot<GameManager>.Value;

    /// <summary>The game-state gate: the state is Game and a game is on.</summary>
    public static bool IsGameRunning => IsRunning(InstanceOrNull);

    /// <summary>The same gate for a component of <paramref name="world"/>, which runs its frame steps as the current world.</summary>
    internal static bool IsGameRunningIn(World world) => IsRunning(WorldSlot<GameManager>.In(world));

    private static bool IsRunning(GameManager? gm) => gm is { m_GameState: EGameState.Game, isGameIng: true };

    public static bool IsStateGame => InstanceOrNull is { m_GameState: EGameState.Game };

    /// <summary>The cell spacing of the current board.</summary>
    public static float Spacing => InstanceOrNull?.GameControl?.Game_Allocation?.Cube_IntervalRatio ?? 2f;

    public EGameState GameState
    {
        get => m_GameState;
        set => m_GameState = value;
    }

    public CGamer? MasterGamer => Master_Gamer;

    public string SavePath => World.Application.PersistentDataPath + SaveFileName;

    private PlayerSave? _save;

    // What the host's status shows of the game, asked for whenever the host writes it.
    private GameStatus? _status;

    /// <summary>The save file this run reads and writes; it remembers whether it may be written.</summary>
    public PlayerSave Save => _save is { } s && s.Path == SavePath ? s : _save = new PlayerSave(SavePath);

    /// <summary>The best stars per level, kept beside the save.</summary>
    public LevelProgress Progress => LevelProgress.Of(World);

    /// <summary>An earlier level being played again for stars; none on the level the save holds.</summary>
    public int? ReplayLevel { get; private set; }

    /// <summary>The level of the board in play: the replayed one, else the saved one.</summary>
    public int PlayedLevel => ReplayLevel ?? Playerdata.Level;

    /// <summary>What the last won board paid; none until a board is won.</summary>
    public BoardReward? LastReward { get; private set; }

    /// <summary>Coins paid but still flying to the counter, which shows them only as they land.</summary>
    public int CoinsInFlight { get; internal set; }

    protected override void Awake()
    {
        WorldSlot<GameManager>.Value = this;
        mUIRoot = World.Find("UIRoot");
        if (mUIRoot is not null) UIFrame.Instance.Init(mUIRoot);
        else Debug.Log("UIRoot missing");

        var events = EventSystem.Instance;
        events.AddListener(new Listener(EventType.GameLost, LevelFail, "GameLost"));
        events.AddListener(new Listener(EventType.GameReStart, LevelReStart, "GameReStart"));
        events.AddListener(new Listener(EventType.GameWin, LevelComplete, "GameWin"));
        events.AddListener(new Listener(EventType.NextLevel, NextLevel, "NextLevel"));
        events.AddListener(new Listener(EventType.SaveData, GameDataSave, "SaveData"));
        events.AddListener(new Listener(EventType.SaveBackData, GameDataBackUp, "SaveBackData"));
        events.AddListener(new Listener(EventType.GameStart, LevelStart, "GameStart"));
        events.AddListener(new Listener(EventType.CoinParticles, CoinParticles, "CoinParticles"));

        Playerdata = new PlayerData { Coins = 1000, Level = 1 };
        LoadData();
        ApplySettings(GameSettings.Of(World));
        GameSettings.Of(World).Changed += ApplySettings;
        // The framework's level manager starts from the record this manager keeps, never from the file.
        LevelManager.Instance.PlayerDataSource = () => this.IsAlive() ? Playerdata : null;

        CubePool.Instance.Init();
        BaseCubePool.Instance.Init();

        m_GameState = EGameState.Ready;

        World.Application.TargetFrameRate = 60;
        var screen = World.Screen;
        screen.Orientation = ScreenOrientation.AutoRotation;
        screen.AutorotateToLandscapeLeft = true;
        screen.AutorotateToLandscapeRight = true;
        screen.AutorotateToPortrait = true;
        screen.AutorotateToPortraitUpsideDown = true;
        _status = new GameStatus(this);
        HostStatus.Of(World).Register(_status);
    }

    protected override void OnDestroy()
    {
        GameSettings.Of(World).Changed -= ApplySettings;
        if (WorldSlot<GameManager>.Value == this) WorldSlot<GameManager>.Value = null;
        if (_status is not null) HostStatus.Of(World).Unregister(_status);
    }

    protected override void Start()
    {
        UIFrame.Instance.AddUI(PanelIds.MainPanelPath, false);
        // The board's controller is known by now, whenever this manager was made.
        PalettePainter.Apply(this, GameSettings.Of(World).Palette);
        GameControl?.GameStart(new LevelData());
        World.Audio.Music = SoundCues.TitleMusic;
    }

    protected override void Update()
    {
        EventSystem.Instance.Update();
        TimerMgr.Instance.Update();
        if (World.Application.DeveloperMode && World.Input.GetKeyDown(Key.B)) DeleteData();
    }

    /// <summary>No save file was there when the game started: a new player.</summary>
    public bool FreshSave { get; private set; }

    public void LoadData()
    {
        FreshSave = !DataPersistence.isFileExists(SavePath);
        if (!FreshSave) Playerdata = Save.Load(Playerdata);
        else Debug.Log("Save file not found");
    }

    // Straight through the atomic write: an empty file made first would be all that a crash leaves.
    public void SaveData() => Save.Save(Playerdata);

    public void DeleteData() => Save.Delete();

    /// <summary>Loads the level asset for the current level, wrapping round the number of levels.</summary>
    public void LevelInit()
    {
        _ = World.Resources.LoadAsset<LevelData>(LevelData.PathHead + LevelAssetNumber(Playerdata.Level, LevelNum));
        GameControl?.GameStart(new LevelData());
    }

    /// <summary>The level asset for a level: levels past the last wrap round, and 0 means 1.</summary>
    public static int LevelAssetNumber(int level, int levelNum)
    {
        if (levelNum >= 1 && level >= levelNum) level %= levelNum;
        return level == 0 ? 1 : level;
    }

    // Held at the ends of the range: a save edited to the limit must not wrap round to a debt.
    public void GetMoney(int MoneyNum) => Playerdata.Coins = (int)Math.Clamp((long)Playerdata.Coins + MoneyNum, int.MinValue, int.MaxValue);

    public void LostEvent(CGamer Lost_CGamer)
    {
        if (Lost_CGamer == Master_Gamer)
        {
            LevelFail(default);
            Master_Gamer?.LostEfffect();
            AI_Gamer?.WinEffect();
        }
        else
        {
            PayWin();
            LevelComplete(default);
            AI_Gamer?.LostEfffect();
            Master_Gamer?.WinEffect();
        }
    }

    public void LevelStart(EventData data)
    {
        UIFrame.Instance.AddUI(PanelIds.GamePanelPath, false);
        m_GameState = EGameState.Game;
        StartBoardClock();
        World.Audio.Music = SoundCues.BattleMusic;
    }

    public void LevelFail(EventData data)
    {
        m_GameState = EGameState.Ready;
        StopBoardClock();
        UIFrame.Instance.AddUI(PanelIds.GameLostPath, false);
        World.Audio.Play(SoundCues.Loss);
    }

    public void LevelComplete(EventData data)
    {
        m_GameState = EGameState.Ready;
        StopBoardClock();
        UIFrame.Instance.AddUI(PanelIds.GameWinPath, false);
        World.Audio.Play(SoundCues.Win);
    }

    /// <summary>Lays the same level again; the progress is neither raised nor saved.</summary>
    public void LevelReStart(EventData data)
    {
        GameControl?.GameStart(new LevelData());
        isGameIng = true;
        m_GameState = EGameState.Game;
        StartBoardClock();
        World.Audio.Music = SoundCues.BattleMusic;
    }

    public void NextLevel(EventData data)
    {
        ReplayLevel = null;
        if (Playerdata.Level < PlayerSave.MaxLevel) Playerdata.Level += 1;
        ApplyDifficulty();
        m_GameState = EGameState.Game;
        GameControl?.GameStart(new LevelData());
        isGameIng = true;
        StartBoardClock();
        World.Audio.Music = SoundCues.BattleMusic;
        SaveData();
    }

    private void StartBoardClock()
    {
        _boardStart = World.Time.TimeSinceStart;
        _boardSeconds = null;
    }

    private void StopBoardClock() => _boardSeconds ??= World.Time.TimeSinceStart - _boardStart;

    /// <summary>Seconds the current board has been (or was, once decided) in play.</summary>
    public float BoardSeconds => _boardSeconds ?? (m_GameState == EGameState.Game ? World.Time.TimeSinceStart - _boardStart : 0f);

    /// <summary>The few facts of a decided board the outcome panels show.</summary>
    public string BoardSummary()
    {
        var seconds = (int)BoardSeconds;
        var time = string.Create(CultureInfo.InvariantCulture, $"{seconds / 60}:{seconds % 60:00}");
        var mine = Master_Gamer?.BoardLaunches ?? 0;
        var theirs = AI_Gamer?.BoardLaunches ?? 0;
        return Strings.Of(World).Fill("summary", time, mine, theirs, WallHP(Master_Gamer), WallHP(AI_Gamer));
    }

    private static int WallHP(CGamer? gamer) =>
        gamer?.Wall.IsAlive() == true && gamer.Wall!.GetComponent<M_Wall>() is { } wall ? Math.Max(0, wall.CurHP) : 0;

    public void GameDataSave(EventData data) => SaveData();

    public void GameDataBackUp(EventData data) { }

    /// <summary>Leaves the board for the title screen; a fresh board of the same level waits behind it.</summary>
    public void BackToTitle()
    {
        ReplayLevel = null;
        ApplyDifficulty();
        m_GameState = EGameState.Ready;
        StopBoardClock();
        GameControl?.GameStart(new LevelData());
        UIFrame.Instance.AddUI(PanelIds.MainPanelPath, false);
        World.Audio.Music = SoundCues.TitleMusic;
    }

    private void ApplySettings(GameSettings settings)
    {
        var audio = World.Audio;
        audio.EffectsVolume = settings.EffectsVolume;
        audio.MusicVolume = settings.MusicVolume;
        audio.Muted = settings.Muted;
        World.Screen.Fullscreen = settings.Fullscreen;
        World.Screen.ShowFps = settings.ShowFps;
        World.Screen.VSync = settings.VSync;
        World.Screen.TextScale = settings.TextSize / 100f;
        PalettePainter.Apply(this, settings.Palette);
        ApplyDifficulty();
    }

    /// <summary>Tunes the computer player for the difficulty setting and the current level.</summary>
    public void ApplyDifficulty()
    {
        if (AI_Gamer is not AIGamer ai) return;
        _difficulty ??= GameAssets.AiDifficulty(World);
        ai.ApplyTuning(_difficulty.For(GameSettings.Of(World).Difficulty, PlayedLevel));
    }

    // The human won: coins for the wall kept, stars for the level played, and the coins fly to the counter.
    private void PayWin()
    {
        var left = WallHP(Master_Gamer);
        var coins = BoardReward.CoinsFor(left);
        var stars = BoardReward.StarsFor(left);
        var level = PlayedLevel;
        var before = Progress.Stars(level);
        Progress.Record(level, stars);
        GetMoney(coins);
        LastReward = new BoardReward(level, left, coins, stars, Math.Max(before, stars), stars > before);
        CoinsInFlight += coins;
        var from = AI_Gamer?.Wall.IsAlive() == true ? AI_Gamer.Wall!.Transform.Position : Vector3.Zero;
        var evt = new Evevt(EventType.CoinParticles, "CoinParticles");
        evt.NeedDate.Position = from;
        evt.NeedDate.AttackType = coins;
        // Already queued (two wins in one frame cannot happen, but a refusal must not strand the coins in flight).
        if (!EventSystem.Instance.AddEvent(evt)) CoinsInFlight -= coins;
    }

    /// <summary>The coins of a won board fly from the fallen wall to the coin counter, over every panel.</summary>
    public void CoinParticles(EventData data)
    {
        var fx = ParticlesMgr.InstanceOrNull?.CreateParticle(World.Resources.Load(CoinParticlesPath), Vector3.Zero,
            CoinFlight.Lifetime, true, mUIRoot);
        var flight = fx?.GetComponent<CoinFlight>();
        if (flight is null)
        {
            CoinsInFlight = Math.Max(0, CoinsInFlight - data.AttackType);
            return;
        }
        flight.Begin(data.Position, data.AttackType);
    }

    /// <summary>Sets an earlier level to be played again for stars; the saved level stays as it is.</summary>
    public bool BeginReplay(int level)
    {
        if (m_GameState != EGameState.Ready || level < 1 || level >= Playerdata.Level) return false;
        ReplayLevel = level;
        ApplyDifficulty();
        return true;
    }

    /// <summary>After a replayed board: its coins are kept, the saved level is not moved, and the title shows the path.</summary>
    public void ReturnToPath()
    {
        EventSystem.Instance.AddEvent(new Evevt(EventType.SaveData, "SaveData"));
        BackToTitle();
    }
}
