namespace Vantrel.Serialization;

/// <summary>
/// A JSON text read and checked once into flat tables of its objects and arrays and their members. A level's
/// <see cref="PropertyTree"/> is filled from them when it is first read, so that a large text costs a few
/// arrays rather than a graph of objects the collector must copy, and parts nobody reads cost nothing more.
/// </summary>
internal sealed class JsonLevels
{
    private readonly string json;
    private Member[] members;
    private Level[] levels;
    private List<string>? decodedTexts;
    private int memberCount;
    private int levelCount;

    public JsonLevels(string json, int start)
    {
        this.json = json;
        // Most members take eight characters or more ("\"id\":12,"): a text of denser ones grows the tables.
        var expected = (json.Length - start) / 8;
        members = GC.AllocateUninitializedArray<Member>(Math.Max(8, expected));
        levels = GC.AllocateUninitializedArray<Level>(Math.Max(4, expected / 4));
    }

    /// <summary>Held while a level's tree is filled, so that trees read on several threads are filled once.</summary>
    public Lock Gate { get; } = new();

    public int AddLevel(bool isArray)
    {
        if (levelCount == levels.Length)
            Array.Resize(ref levels, levels.Length * 2);
        levels[levelCount] = new Level { First = -1, IsArray = isArray };
        return levelCount++;
    }

    public bool IsArray(int level) => levels[level].IsArray;

    public int FirstMember(int level) => levels[level].First;

    public int NextMember(int member) => members[member].Next;

    public bool IsLevel(int member) => members[member].Kind is JsonObjectType.Object or JsonObjectType.Array;

    public int LevelOf(int member) => members[member].ValueStart;

    /// <summary>A text with escapes, decoded: referred to by a member as the complement of its index.</summary>
    public int AddDecodedText(string text)
    {
        (decodedTexts ??= []).Add(text);
        return ~(decodedTexts.Count - 1);
    }

    /// <summary>Appends a member after <paramref name="last"/> (-1 for a level's first) and returns its index.</summary>
    public int AddMember(int level, int last, int keyStart, int keyLength, JsonObjectType kind, int valueStart, int valueLength)
    {
        if (memberCount == members.Length)
            Array.Resize(ref members, members.Length * 2);
        members[memberCount] = new Member
        {
            KeyStart = keyStart,
            KeyLength = keyLength,
            Kind = kind,
            ValueStart = valueStart,
            ValueLength = valueLength,
            Next = -1,
        };
        ref var owner = ref levels[level];
        if (last < 0)
            owner.First = memberCount;
        else
            members[last].Next = memberCount;
        owner.Count++;
        if (kind is not (JsonObjectType.Object or JsonObjectType.Array))
            owner.Leaves++;
        return memberCount++;
    }

    /// <summary>
    /// A key as <see cref="AddMember"/> takes it: an index (length -1), the complement of a decoded text's index,
    /// or a place in the text.
    /// </summary>
    public ReadOnlySpan<char> Key(int keyStart, int keyLength)
    {
        if (keyLength < 0)
            return IndexKeys.Get(keyStart);
        return keyStart < 0 ? decodedTexts![~keyStart] : json.AsSpan(keyStart, keyLength);
    }

    public ReadOnlySpan<char> KeyOf(int member) => Key(members[member].KeyStart, members[member].KeyLength);

    /// <summary>The tree of a level, filled when it is first read.</summary>
    public PropertyTree CreateTree(int level) => new(this, level, levels[level].IsArray);

    public void Fill(int level, out PropertyMap<SmartProperty<string>>? leaves, out PropertyMap<PropertyTree>? trees)
    {
        var entry = levels[level];
        leaves = entry.Leaves > 0 ? new PropertyMap<SmartProperty<string>>(entry.Leaves) : null;
        trees = entry.Count > entry.Leaves ? new PropertyMap<PropertyTree>(entry.Count - entry.Leaves) : null;
        for (var member = entry.First; member >= 0; member = members[member].Next)
        {
            ref readonly var item = ref members[member];
            var key = KeyText(item);
            if (item.Kind is JsonObjectType.Object or JsonObjectType.Array)
                trees!.AppendNew(key, CreateTree(item.ValueStart));
            else
                leaves!.AppendNew(key, new JsonProperty(ValueText(item), item.Kind));
        }
    }

    private string KeyText(in Member item)
    {
        if (item.KeyLength < 0)
            return IndexKeys.Get(item.KeyStart);
        return item.KeyStart < 0 ? decodedTexts![~item.KeyStart] : KeyPool.Get(json.AsSpan(item.KeyStart, item.KeyLength));
    }

    private string ValueText(in Member item) => item.Kind switch
    {
        JsonObjectType.Boolean => item.ValueLength == 4 ? "true" : "false",
        JsonObjectType.Null => "null",
        _ => item.ValueStart < 0 ? decodedTexts![~item.ValueStart] : json.Substring(item.ValueStart, item.ValueLength),
    };

    private struct Member
    {
        // An index (with a length of -1), into the text, or the complement of a decoded text's index.
        public int KeyStart;
        public int KeyLength;

        // Into the text, the complement of a decoded text's index, or a level's index.
        public int ValueStart;
        public int ValueLength;
        public int Next;
        public JsonObjectType Kind;
    }

    private struct Level
    {
        public int First;
        public int Count;
        public int Leaves;
        public bool IsArray;
    }
}
