/*
 * Declares small types related by interface, abstract base, closed or open generic and
 * inheritance; the bodies are empty or hold one field, so it is the relations that matter.
 */
namespace Vantrel.Tests.Reflection.Registered;

public interface IPlugin;

public interface ISpecialPlugin : IPlugin;

public abstract class PluginBase : IPlugin;

public class PlainPlugin : PluginBase;

public class SpecialPlugin : ISpecialPlugin;

public class DerivedSpecialPlugin : SpecialPlugin;

public abstract class Controller<T>;

public class IntController : Controller<int>;

public class DerivedIntController : IntController;

[FormerlyKnownAs("Vantrel.Tests.Reflection.Registered.OldRecord")]
public class RenamedRecord
{
    public int value;
}

public class Holder<T>
{
    public T? item;
}

public class BaseRecord
{
    public int baseField;
}

public class DerivedRecord : BaseRecord
{
    public int derivedField;
}

/// <summary>
/// Covariance lets an IProducer&lt;string&gt; be used as IProducer&lt;object&gt;, so TextProducer
/// is assignable to both.
/// </summary>
public interface IProducer<out T>;

public class TextProducer : IProducer<string>;

public interface ITextProducer : IProducer<string>;

public class OpenProducer<T> : IProducer<T>;
