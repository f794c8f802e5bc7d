/*
 * Sample types for the serialization tests. Their field order, initial values and attributes are
 * repeated literally in expected JSON texts, so a change here usually means changing those texts
 * as well. Data sits in fields, since the serializer writes by field; the properties only
 * calculate or expose values for assertions. The shape and backdrop types give fields whose
 * declared type cannot be instantiated, which is what makes a type tag necessary.
 */
using Vantrel.Serialization;

namespace Vantrel.Tests.Serialization.Records;

public enum Mood
{
    Calm = 0,
    /// <summary>
    /// The gap after 0 lets tests tell the declared number from the member's position.
    /// </summary>
    Happy = 3,
}

[SerializeToJsonAsString]
public enum Named
{
    First,
    Second,
}

public class Inner
{
    public bool d;
}

public class Simple
{
    /// <summary>
    /// Initial values that are not defaults show whether a reading replaced a field or left it
    /// alone.
    /// </summary>
    public string? a = "x";
    public int b = 5;
    public Inner? c = new() { d = true };
}

public class BaseRecord
{
    public int baseValue = 1;
}

public class DerivedRecord : BaseRecord
{
    public int ownValue = 2;
}

public class Aliased
{
    [SerializeToJsonAs("app_id")]
    public string? appId;
}

public class Scalars
{
    public Mood mood = Mood.Happy;
    public Named named = Named.Second;
    public char letter = 'A';
    public DateTime when = new(2024, 5, 6, 7, 8, 9);
    /// <summary>
    /// One day, 2 hours, 3 minutes, 4 seconds and 500 milliseconds, written as 1.02:03:04.5000000.
    /// </summary>
    public TimeSpan span = new(1, 2, 3, 4, 500);
    public double ratio = 0.1;
    [SerializeToJsonAsString]
    public int quoted = 7;
    public long? optional;
    public string? text = "t";
    [NonSerialized]
    public int skipped = 9;
    /// <summary>
    /// The attribute brings a private field into the JSON; Hidden lets tests see what was read.
    /// </summary>
    [SerializeToJson]
    private int hidden = 4;
    [DontSerializeToJson]
    public int excluded = 8;

    public int Hidden => hidden;
}

public interface IShape
{
    int Size { get; }
}

public class Square : IShape
{
    public int side = 2;

    public int Size => side * side;
}

public class Circle : IShape
{
    public int radius = 1;

    /// <summary>
    /// Uses a whole 3 so that sizes stay integers: radius 2 gives 12.
    /// </summary>
    public int Size => 3 * radius * radius;
}

public abstract class Backdrop
{
    public string colour = "blue";
}

public class Gradient : Backdrop
{
    public int steps = 3;
}

public class Drawing
{
    public Backdrop? backdrop;
    public IShape? main;
    public List<IShape> shapes = [];
}

public class Containers
{
    public int[] numbers = [];
    public int[,] grid = new int[0, 0];
    public List<string?> names = [];
    public Dictionary<Mood, int> byMood = [];
    public Dictionary<string, Inner> inners = [];
}

/// <summary>
/// One field for each collection interface under test, all starting empty and not null, so contents
/// found after a reading came from the text.
/// </summary>
public class InterfaceCollections
{
    public IEnumerable<int> sequence = [];
    public ICollection<int> collection = [];
    public IList<int> list = [];
    public IReadOnlyCollection<int> readOnlyCollection = [];
    public IReadOnlyList<string> readOnlyList = [];
    public IDictionary<Mood, int> map = new Dictionary<Mood, int>();
    public IReadOnlyDictionary<string, Inner> readOnlyMap = new Dictionary<string, Inner>();
}

public class RecordKeyed
{
    /// <summary>
    /// Holds one entry, so the serializer has a record-typed key to deal with.
    /// </summary>
    public Dictionary<Inner, int> map = new() { [new Inner()] = 1 };
}
