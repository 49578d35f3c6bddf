namespace LuaBinding;

/// <summary>A registration list: the registration functions of a group of script types, run in list order.</summary>
public interface ILuaBindList
{
    /// <summary>Lists run by ascending order number.</summary>
    int Order { get; }

    /// <summary>The registration functions of the list, in the order they run.</summary>
    Action<IntPtr>[] GetBindList();
}
