using System.Reflection;
using Engine;

namespace Ext.UI.LoopGrid;

/// <summary>
/// The messages a loop scroll view sends to its cells. A message goes out only when some component of the cell has a
/// method of that name, which is looked up once per component type: a cell that listens to none costs no boxing and
/// no garbage per fill.
/// </summary>
internal static class CellMessages
{
    public const string Index = "ScrollCellIndex";
    public const string Content = "ScrollCellContent";
    public const string Return = "ScrollCellReturn";

    private const BindingFlags InstanceMembers = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private static readonly Dictionary<Type, bool> s_listens = [];
    private static readonly List<Component> s_components = [];

    /// <summary>Whether a component of <paramref name="cell"/> answers any of the cell messages.</summary>
    public static bool Listens(SceneObject cell)
    {
        s_components.Clear();
        cell.GetComponents(s_components);
        bool any = false;
        foreach (Component component in s_components)
        {
            Type type = component.GetType();
            if (!s_listens.TryGetValue(type, out bool listens))
            {
                listens = Declares(type, Index) || Declares(type, Content) || Declares(type, Return);
                s_listens[type] = listens;
            }
            if (listens)
            {
                any = true;
                break;
            }
        }
        s_components.Clear();
        return any;
    }

    private static bool Declares(Type? type, string name)
    {
        for (; type is not null; type = type.BaseType)
        {
            foreach (MethodInfo method in type.GetMethods(InstanceMembers | BindingFlags.DeclaredOnly))
            {
                if (method.Name == name && method.GetParameters().Length <= 1)
                    return true;
            }
        }
        return false;
    }
}
