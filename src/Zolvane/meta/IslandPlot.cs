using Zolvane.ServerLink;

namespace Zolvane.Meta;

/// <summary>
/// The four plots of an island: the server's name of each, its building slot on <see cref="Island"/>, the
/// building button's name in the island template, its attack target and its sneak coin group.
/// </summary>
public static class IslandPlot
{
    public const string House = "house";
    public const string Field = "field";
    public const string Vault = "vault";
    public const string Workshop = "workshop";

    public const int TopLevel = 8;

    /// <summary>The plots in the order of the island view's bindings (house, field, vault, workshop).</summary>
    public static readonly string[] Names = [House, Field, Vault, Workshop];

    /// <summary>The order in which the island is drawn.</summary>
    public static readonly string[] DrawOrder = [Field, Vault, House, Workshop];

    /// <summary>The building buttons of the island templates, by plot (the order of <see cref="Names"/>).</summary>
    public static readonly string[] ButtonNames = ["Btn_House", "Btn_Field", "Btn_Vault", "Btn_Workshop"];

    /// <summary>The index of a plot in <see cref="Names"/>; -1 for a name that is not a plot.</summary>
    public static int IndexOf(string? name) => name switch
    {
        House => 0,
        Field => 1,
        Vault => 2,
        Workshop => 3,
        _ => -1,
    };

    /// <summary>The building of a plot on <paramref name="island"/>, or null.</summary>
    public static Solution? Get(Island? island, string? name) => island == null ? null : name switch
    {
        House => island.m_House,
        Field => island.m_Field,
        Vault => island.m_JinKu,
        Workshop => island.m_Workshop,
        _ => null,
    };

    /// <summary>Puts a building into its plot's slot; false for a name that is not a plot.</summary>
    public static bool Set(Island island, string? name, Solution building)
    {
        ArgumentNullException.ThrowIfNull(island);
        switch (name)
        {
            case House: island.m_House = building; return true;
            case Field: island.m_Field = building; return true;
            case Vault: island.m_JinKu = building; return true;
            case Workshop: island.m_Workshop = building; return true;
            default: return false;
        }
    }
}
