namespace Game.App;

/// <summary>Bit operations on a tile view's busy flags, in place.</summary>
public static class NodeExtend
{
    public static void Add(this ref NState self, NState state) => self |= state;

    public static void Remove(this ref NState self, NState state) => self &= ~state;

    /// <summary>True when every flag of <paramref name="state"/> is set; true for no flags.</summary>
    public static bool Equal(this ref NState self, NState state) => (state & ~self) == 0;

    public static void Replace(this ref NState self, NState remove, NState add) => self = (self & ~remove) | add;
}
