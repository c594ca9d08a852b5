/// <summary>
/// Draws a round's board at random (the engine's <see cref="Rng"/>): distinct items from a package, their colours
/// from a palette, the target sequence and the filled board. Every call builds new lists and leaves its arguments
/// as they were; "empty" board entries are nulls.
/// </summary>
public class DynamicObjectParser : Behaviour
{
    public List<Template> GenerateUniqueObjectList(int uniqueItems, List<Template> objectsPool) =>
        DrawDistinct(uniqueItems, objectsPool);

    /// <summary>Each colourable item its own colour of the palette, while colours last.</summary>
    public Dictionary<Template, Color> GenerateColorHashtable(List<Color>? colourPalette, List<Template> uniqueItems)
    {
        var colours = new List<Color>(colourPalette ?? []);
        var table = new Dictionary<Template, Color>();
        foreach (var item in uniqueItems)
        {
            if (!item.RootHas<Colorize>() || table.ContainsKey(item) || colours.Count == 0) continue;
            var i = Rng.Range(0, colours.Count);
            table[item] = colours[i];
            colours.RemoveAt(i);
        }
        return table;
    }

    public List<Template> GenerateSequence(int sequenceLength, List<Template> objectsToCreate) =>
        DrawDistinct(sequenceLength, objectsToCreate);

    private static List<Template> DrawDistinct(int count, List<Template> pool)
    {
        var copy = new List<Template>(pool);
        var result = new List<Template>();
        for (var n = Math.Min(count, pool.Count); n > 0; n--)
        {
            var i = Rng.Range(0, copy.Count);
            result.Add(copy[i]);
            copy.RemoveAt(i);
        }
        return result;
    }

    /// <summary>Exactly <paramref name="totlaItems"/> templates: the pool's first ones, or the pool repeated in shuffled rounds.</summary>
    public List<Template> GenerateObjectList(int totlaItems, List<Template> objectsPool)
    {
        if (totlaItems <= 0) return [];
        if (objectsPool.Count >= totlaItems) return objectsPool.GetRange(0, totlaItems);
        var result = new List<Template>(objectsPool);
        if (objectsPool.Count == 0) return result;
        var bag = new List<Template>(objectsPool);
        while (result.Count < totlaItems)
        {
            if (bag.Count == 0) bag = new List<Template>(objectsPool);
            var i = Rng.Range(0, bag.Count);
            result.Add(bag[i]);
            bag.RemoveAt(i);
        }
        return result;
    }

    /// <summary>Fillers (the unique items outside the sequence, else all of them) with each sequence item put in once.</summary>
    public List<Template> GenerateObjectLisWithSequence(int totalItems, List<Template> sequence, List<Template> uniqueItemList)
    {
        var fillers = uniqueItemList.Where(t => !sequence.Contains(t)).ToList();
        if (fillers.Count == 0) fillers = new List<Template>(uniqueItemList);
        var list = GenerateObjectList(totalItems - sequence.Count, fillers);
        foreach (var item in sequence) list.Insert(Rng.Range(0, list.Count), item);
        return list;
    }

    /// <summary><paramref name="totalItems"/> entries holding the sequence at random places and nulls elsewhere.</summary>
    public List<Template?> DistributeSequence(List<Template> sequence, int totalItems)
    {
        if (sequence.Count >= totalItems) return sequence.GetRange(0, Math.Max(0, totalItems)).Cast<Template?>().ToList();
        var result = new List<Template?>(new Template?[totalItems]);
        foreach (var item in sequence)
        {
            int i;
            do i = Rng.Range(0, totalItems);
            while (result[i] != null);
            result[i] = item;
        }
        return result;
    }
}
