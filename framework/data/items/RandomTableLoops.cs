namespace tevro;

/// <summary>Finds the random tables that can reach themselves through their sub-table entries.</summary>
internal static class RandomTableLoops
{
    /// <summary>Each loop's tables in the order they draw from each other (strongly connected parts of the table graph).</summary>
    public static List<List<RandomDetail>> Find(List<RandomDetail> tables)
    {
        var byId = new Dictionary<int, RandomDetail>();
        foreach (var t in tables) byId.TryAdd(t.id, t); // lookups answer the first table of an id
        var index = new Dictionary<RandomDetail, int>(ReferenceEqualityComparer.Instance);
        var low = new Dictionary<RandomDetail, int>(ReferenceEqualityComparer.Instance);
        var stack = new Stack<RandomDetail>();
        var onStack = new HashSet<RandomDetail>(ReferenceEqualityComparer.Instance);
        var loops = new List<List<RandomDetail>>();
        var counter = 0;

        IEnumerable<RandomDetail> Next(RandomDetail t) => t.randoms
            .Where(r => r.type == RandomContentType.SubRandom && byId.ContainsKey(r.contentId))
            .Select(r => byId[r.contentId]);

        void Visit(RandomDetail t)
        {
            index[t] = low[t] = counter++;
            stack.Push(t);
            onStack.Add(t);
            foreach (var n in Next(t))
            {
                if (!index.ContainsKey(n))
                {
                    Visit(n);
                    low[t] = Math.Min(low[t], low[n]);
                }
                else if (onStack.Contains(n)) low[t] = Math.Min(low[t], index[n]);
            }
            if (low[t] != index[t]) return;
            var part = new List<RandomDetail>();
            RandomDetail member;
            do
            {
                member = stack.Pop();
                onStack.Remove(member);
                part.Add(member);
            } while (!ReferenceEquals(member, t));
            part.Reverse();
            if (part.Count > 1 || Next(t).Any(n => ReferenceEquals(n, t))) loops.Add(part);
        }

        foreach (var t in byId.Values)
            if (!index.ContainsKey(t)) Visit(t);
        return loops;
    }
}
