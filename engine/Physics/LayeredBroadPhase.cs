using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace tevro.engine;

/// <summary>
/// Aether's broadphase with one change: a fixture that has moved looks for new partners only among fixtures whose
/// category its mask accepts. Aether's own looks through every fixture near it and leaves the contact manager to drop
/// the pairs the layer filter refuses; hundreds of heads on a layer that ignores itself, bunched along the same paths,
/// make tens of thousands of such pairs a step.
/// <para>Everything else is Aether's: one dynamic tree holds every proxy with the same ids and fat boxes, and answers
/// the queries, ray casts and overlap tests. Beside it each single-bit category has a tree of its own (fixtures of
/// several categories or of a collision group share one that every query searches); a candidate from those counts
/// only when the main tree's fat boxes overlap, and the pairs go out sorted as Aether sorts them. So the contact
/// manager sees Aether's pairs in Aether's order, less only pairs its filter would refuse, and steps the same.</para>
/// </summary>
internal sealed class LayeredBroadPhase : IBroadPhase
{
    private const int NullProxy = -1;
    private const int Mixed = 0;       // the tree of fixtures whose category is not one bit, or that have a group

    private readonly DynamicTree<FixtureProxy> _tree = new();
    private readonly DynamicTree<int>?[] _layers = new DynamicTree<int>?[33];
    private readonly List<int> _used = new();
    private int[] _home = new int[64];  // per proxy: its layer tree, or -1
    private int[] _leaf = new int[64];  // per proxy: its leaf in that tree
    private int[] _moves = new int[64];
    private int _moveCount;
    private long[] _pairs = new long[256];
    private int _pairCount;
    private int _proxyCount;
    private int _queryId;
    private DynamicTree<int>? _queryTree;
    private readonly BroadPhaseQueryCallback _onCandidate;

    public LayeredBroadPhase() => _onCandidate = OnCandidate;

    public int ProxyCount => _proxyCount;

    public int AddProxy(ref AABB aabb)
    {
        var id = _tree.AddProxy(ref aabb);
        ++_proxyCount;
        if (id >= _home.Length)
        {
            var size = Math.Max(id + 1, _home.Length * 2);
            Array.Resize(ref _home, size);
            Array.Resize(ref _leaf, size);
        }
        _home[id] = -1;
        BufferMove(id);
        return id;
    }

    public void RemoveProxy(int proxyId)
    {
        for (var i = 0; i < _moveCount; i++)
            if (_moves[i] == proxyId) _moves[i] = NullProxy;
        --_proxyCount;
        LeaveHome(proxyId);
        _tree.RemoveProxy(proxyId);
    }

    public void MoveProxy(int proxyId, ref AABB aabb, AVector2 displacement)
    {
        if (!_tree.MoveProxy(proxyId, ref aabb, displacement)) return;
        BufferMove(proxyId);
        var home = _home[proxyId];
        if (home < 0) return;
        LeaveHome(proxyId);
        Enter(proxyId, home);
    }

    public void TouchProxy(int proxyId)
    {
        BufferMove(proxyId);
        // A new category or group moves the proxy to another tree.
        Rehome(proxyId);
    }

    public void SetProxy(int proxyId, ref FixtureProxy proxy)
    {
        _tree.SetUserData(proxyId, proxy);
        Rehome(proxyId);
    }

    public FixtureProxy GetProxy(int proxyId) => _tree.GetUserData(proxyId);

    public void GetFatAABB(int proxyId, out AABB aabb) => _tree.GetFatAABB(proxyId, out aabb);

    public bool TestOverlap(int proxyIdA, int proxyIdB) => _tree.TestFatAABBOverlap(proxyIdA, proxyIdB);

    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb) => _tree.Query(callback, ref aabb);

    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input) => _tree.RayCast(callback, ref input);

    public void ShiftOrigin(AVector2 newOrigin)
    {
        _tree.ShiftOrigin(newOrigin);
        foreach (var i in _used) _layers[i]!.ShiftOrigin(newOrigin);
    }

    public void UpdatePairs(BroadphaseDelegate callback)
    {
        _pairCount = 0;
        for (var j = 0; j < _moveCount; j++)
        {
            var id = _moves[j];
            if (id == NullProxy) continue;
            _queryId = id;
            var fat = _tree.GetFatAABB(id);
            var mask = (uint)(_tree.GetUserData(id).Fixture?.CollidesWith ?? Category.All);
            foreach (var i in _used)
            {
                if (i != Mixed && (mask & (1u << (i - 1))) == 0) continue;
                _queryTree = _layers[i];
                _queryTree!.Query(_onCandidate, ref fat);
            }
        }
        _moveCount = 0;
        _queryTree = null;

        // Aether's order: by the higher id, then the lower; each pair once.
        var pairs = _pairs.AsSpan(0, _pairCount);
        pairs.Sort();
        for (var i = 0; i < pairs.Length;)
        {
            var pair = pairs[i];
            callback((int)(uint)pair, (int)(pair >> 32));
            while (++i < pairs.Length && pairs[i] == pair) { }
        }
    }

    private bool OnCandidate(int leaf)
    {
        var other = _queryTree!.GetUserData(leaf);
        if (other == _queryId || !_tree.TestFatAABBOverlap(_queryId, other)) return true;
        if (_pairCount == _pairs.Length) Array.Resize(ref _pairs, _pairs.Length * 2);
        int low = Math.Min(other, _queryId), high = Math.Max(other, _queryId);
        _pairs[_pairCount++] = ((long)high << 32) | (uint)low;
        return true;
    }

    private void BufferMove(int proxyId)
    {
        if (_moveCount == _moves.Length) Array.Resize(ref _moves, _moves.Length * 2);
        _moves[_moveCount++] = proxyId;
    }

    private static int HomeOf(Fixture? fixture)
    {
        if (fixture is null || fixture.CollisionGroup != 0) return Mixed;
        var category = (uint)fixture.CollisionCategories;
        return category != 0 && (category & (category - 1)) == 0 ? System.Numerics.BitOperations.TrailingZeroCount(category) + 1 : Mixed;
    }

    private void Rehome(int proxyId)
    {
        var home = HomeOf(_tree.GetUserData(proxyId).Fixture);
        if (home == _home[proxyId]) return;
        LeaveHome(proxyId);
        Enter(proxyId, home);
    }

    private void LeaveHome(int proxyId)
    {
        var home = _home[proxyId];
        if (home < 0) return;
        _layers[home]!.RemoveProxy(_leaf[proxyId]);
        _home[proxyId] = -1;
    }

    /// <summary>A leaf in the layer's tree a hair larger than the proxy's fat box (the tree fattens what it is given).</summary>
    private void Enter(int proxyId, int home)
    {
        var tree = _layers[home];
        if (tree is null)
        {
            tree = _layers[home] = new DynamicTree<int>();
            _used.Add(home);
            _used.Sort();
        }
        var fat = _tree.GetFatAABB(proxyId);
        // Rounding of the shrink and the tree's own fattening stays far under the slack, so the leaf always holds
        // the fat box; the main tree's boxes decide every pair.
        var far = Math.Max(Math.Max(Math.Abs(fat.LowerBound.X), Math.Abs(fat.LowerBound.Y)), Math.Max(Math.Abs(fat.UpperBound.X), Math.Abs(fat.UpperBound.Y)));
        var shrink = nkast.Aether.Physics2D.Settings.AABBExtension - (1e-3f + far * 1e-5f);
        var box = new AABB(fat.LowerBound + new AVector2(shrink), fat.UpperBound - new AVector2(shrink));
        var leaf = tree.AddProxy(ref box);
        tree.SetUserData(leaf, proxyId);
        _home[proxyId] = home;
        _leaf[proxyId] = leaf;
    }
}
