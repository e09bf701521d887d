/*
 * Tests that FieldContractResolver.Prepare fills the contract cache, by counting how often a
 * contract is really created. The nested classes form a small type graph, and resolving its types
 * after Prepare must leave the count unchanged.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;
using tevro.engine;

namespace tevro.tests.Resources;

/// <summary>Contracts worked out ahead: every type a root reaches is made once, and a type that cannot be read is skipped.</summary>
public class ContractPrepareTests
{
    private sealed class CountingResolver : FieldContractResolver
    {
        public readonly List<Type> Made = new();
        protected override JsonContract CreateContract(Type objectType)
        {
            // Recorded before the throw below, so a failed type is listed as well. The lock keeps
            // the list whole if contracts are created on several threads.
            lock (Made) Made.Add(objectType);
            if (objectType == typeof(Unreadable)) throw new JsonSerializationException("no");
            return base.CreateContract(objectType);
        }
    }

    private sealed class Leaf { public int value = 1; }
    private sealed class Root
    {
        public List<Leaf> leaves = new();
        public Dictionary<string, Leaf[]> byName = new();
        public Unreadable? odd = null;
        /// <summary>
        /// Refers back to its own type, so the walk has to remember what it has visited or it would
        /// not end.
        /// </summary>
        public Root? self = null;
    }
    private sealed class Unreadable { public int x = 1; }

    [Fact]
    public void PrepareMakesTheContractsOfEveryReachableTypeOnceSoReadsMakeNoMore()
    {
        var resolver = new CountingResolver();

        // Leaf is given as a root and also reached through Root, so the walk meets it more than
        // once.
        resolver.Prepare([typeof(Root), typeof(Leaf)]);
        var made = resolver.Made.Count;

        foreach (var t in new[] { typeof(Root), typeof(List<Leaf>), typeof(Dictionary<string, Leaf[]>), typeof(Leaf[]), typeof(Leaf), typeof(int) })
            resolver.ResolveContract(t);
        Assert.Equal(made, resolver.Made.Count);
        // The type was tried and threw, yet Prepare returned normally.
        Assert.Contains(typeof(Unreadable), resolver.Made);
    }
}
