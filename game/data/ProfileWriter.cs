using tevro;
using tevro.engine;

/// <summary>
/// The game profile's values at one moment, in buffers kept from write to write, so taking them makes no garbage:
/// what <see cref="GameProfile.ToJson"/> writes, the board's shapes and both pots.
/// </summary>
public sealed class ProfileSnapshot
{
    public BigNumber PlayerGold, GoldPot, BossGoldPot;
    public int Level;
    public readonly List<int> OwnCars = new();
    public IReadOnlyList<int> ExtraCars = [];
    public readonly float[] BoosterCooldowns = new float[GameProfile.BoosterCount];
    public readonly float[] BoosterDurations = new float[GameProfile.BoosterCount];
    public readonly int[] BoosterStack = new int[GameProfile.BoosterCount];
    public DateTime UtcNow;

    private SavedShape[] _shapes = [];
    public int ShapeCount { get; private set; }

    /// <summary>Empties the shape list for a new snapshot.</summary>
    public void ClearShapes() => ShapeCount = 0;

    public void AddShape(BigNumber hp, int gridIdx, int rotation, ShapeType shapeType)
    {
        if (ShapeCount == _shapes.Length) Array.Resize(ref _shapes, Math.Max(32, _shapes.Length * 2));
        var shape = _shapes[ShapeCount] ??= new SavedShape();
        shape.index = ShapeCount++;
        shape.hp = hp;
        shape.gridIdx = gridIdx;
        shape.rotation = rotation;
        shape.shapeType = shapeType;
    }

    /// <summary>The profile JSON these values make, the same text the game core writes on the main thread.</summary>
    public string ToJson()
    {
        var profile = new GameProfile { PlayerGold = PlayerGold, Level = Level, OwnCars = OwnCars, ExtraCars = ExtraCars };
        BoosterCooldowns.CopyTo(profile.BoosterCooldowns, 0);
        BoosterDurations.CopyTo(profile.BoosterDurations, 0);
        BoosterStack.CopyTo(profile.BoosterStack, 0);
        return profile.ToJson(UtcNow, w =>
        {
            for (var i = 0; i < ShapeCount; i++) SavedShape.Write(w, _shapes[i].hp, _shapes[i].gridIdx, _shapes[i].rotation, _shapes[i].shapeType);
        });
    }
}

/// <summary>
/// Writes the game profile from a worker: the main thread fills a <see cref="ProfileSnapshot"/> and a copy of the save
/// record's other members, and the worker makes the profile JSON, the pots' text and the record's JSON and queues its
/// file, so the main thread allocates nothing. What was written reaches the live record on the main thread later,
/// when <see cref="TryFinish"/> or <see cref="Finish"/> finds it done; the record waits for a running write before any
/// other save of it (<see cref="UserSaveData.BeforeSave"/>), so files land in the order the writes were asked for.
/// One write runs at a time.
/// </summary>
public sealed class ProfileWriter : IThreadPoolWorkItem
{
    private readonly UserSaveData _shadow = new();
    private readonly ManualResetEventSlim _done = new(true);
    private UserSaveData? _record;
    private LocalData.OffThreadSave? _target;
    private string? _json, _gold, _bossGold, _recordJson;
    private Exception? _error;
    private bool _running;
    // 1 once a worker, or the main thread finishing the write, has taken it; whoever takes it makes it.
    private int _taken;

    /// <summary>Hands a started write to a worker; tests hold it there to stand for a worker that has not run yet.</summary>
    internal Action<IThreadPoolWorkItem> Queue { get; set; } = static item => ThreadPool.UnsafeQueueUserWorkItem(item, preferLocal: false);

    public ProfileSnapshot Snapshot { get; } = new();

    /// <summary>True while a write is running or waits to be taken in.</summary>
    public bool Busy => _running;

    /// <summary>
    /// Readies a write of <paramref name="record"/>: takes in one that has finished, and answers false (and nothing is
    /// readied) while one is still running or the store cannot take a write from a worker now, when the caller writes
    /// on the main thread as before. Then the caller fills <see cref="Snapshot"/> and calls <see cref="Start"/>.
    /// </summary>
    public bool TryBegin(UserSaveData record)
    {
        if (!TryFinish() || record.GetType() != typeof(UserSaveData)) return false;
        if (LocalData.OffThreadSaveOf(record) is not { } target) return false;
        _record = record;
        _target = target;
        return true;
    }

    /// <summary>Starts the readied write on a worker, with the record's members as they are now.</summary>
    public void Start()
    {
        if (_record is not { } record) throw new InvalidOperationException("ProfileWriter: no write was readied");
        record.CopyTo(_shadow);
        record.ProfileWrites = this;
        _running = true;
        _taken = 0;
        _done.Reset();
        Queue(this);
    }

    /// <summary>Takes in a finished write; false while one is still running.</summary>
    public bool TryFinish()
    {
        if (!_running) return true;
        if (!_done.IsSet) return false;
        TakeIn();
        return true;
    }

    /// <summary>Waits for a running write and takes it in; one no worker has taken yet is made here, so a quit never waits on a busy pool.</summary>
    public void Finish()
    {
        if (!_running) return;
        if (Interlocked.Exchange(ref _taken, 1) == 0) Write();
        else _done.Wait();
        TakeIn();
    }

    void IThreadPoolWorkItem.Execute()
    {
        if (Interlocked.Exchange(ref _taken, 1) == 0) Write();
    }

    private void Write()
    {
        try
        {
            var s = Snapshot;
            _json = s.ToJson();
            _gold = s.GoldPot.ToString();
            _bossGold = s.BossGoldPot.ToString();
            _shadow.strProfile = _json;
            _shadow.playerGoldCollect = _gold;
            _shadow.playerBossGoldCollect = _bossGold;
            _recordJson = RecordJson.Serialize(_shadow);
            if (!_target!.Write(_recordJson)) _recordJson = null;
        }
        catch (Exception ex) { _error = ex; }
        finally { _done.Set(); }
    }

    // On the main thread: the live record takes what was written, as a write on the main thread would have left it.
    private void TakeIn()
    {
        _running = false;
        var record = _record!;
        if (_error is { } error)
        {
            _error = null;
            Log.Error($"GameManager: the profile could not be written: {error.Message}");
            return;
        }
        record.strProfile = _json!;
        record.playerGoldCollect = _gold!;
        record.playerBossGoldCollect = _bossGold!;
        if (_recordJson is { } written) _target!.Written(written);
        _json = _gold = _bossGold = _recordJson = null;
    }
}
