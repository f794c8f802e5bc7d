/*
 * Bundles logger categories under a name, with two flags that tell editors what is locked.
 */
using Vantrel.FilteredLogger;

namespace Vantrel.FilteredLoggerConfigurator;

/// <summary>Categories grouped for editing; the flags only steer configuration editors.</summary>
[Serializable]
public class CategoryGroup
{
    public bool disableNameChanges;
    public bool disableCategoriesChanges;
    public string name = "New Group";
    public List<CategoryConfig> categories = [];

    public CategoryGroup()
    {
    }

    public CategoryGroup(string name)
    {
        this.name = name;
        disableNameChanges = true;
    }

    /// <summary>
    /// Chaining locks the name in either case: ("Predefined Categories", false) gives a fixed name
    /// with categories that remain editable.
    /// </summary>
    public CategoryGroup(string name, bool disableCategoriesChanges)
        : this(name)
    {
        this.disableCategoriesChanges = disableCategoriesChanges;
    }
}
