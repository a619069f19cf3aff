using System.Reflection;
using System.Text;
using Quarry.Game.Hunt;

namespace Quarry.Game.Tests.Architecture;

/// <summary>
/// The game's folders are subsystems, each its own namespace, and the arrows between them point one way.
/// This is the table of allowed arrows (docs/architecture.md explains each); a use of a folder that its
/// row does not list fails here, naming the types on both ends.
/// </summary>
public class FolderArrowsTests
{
    /// <summary>Which folders each folder may use (beside the engine and the runtime's own libraries).</summary>
    public static readonly IReadOnlyDictionary<string, string[]> Allowed = new Dictionary<string, string[]>
    {
        ["Catalogue"] = [],
        ["Platform"] = [],
        ["Language"] = [],
        ["Effects"] = [],
        ["Art"] = ["Catalogue"],
        ["Online"] = ["Platform", "Art", "Language", "Catalogue"],
        ["Services"] = ["Platform", "Catalogue"],
        ["Kit"] = ["Art", "Language", "Catalogue"],
        ["Play"] = ["Kit", "Catalogue"],
        ["Creatures"] = ["Play", "Kit", "Art", "Language", "Catalogue"],
        ["Shooting"] = ["Creatures", "Play", "Kit", "Art", "Catalogue"],
        ["Hunt"] = ["Shooting", "Creatures", "Play", "Kit", "Services", "Platform", "Art", "Language", "Catalogue"],
        ["Menus"] = ["Services", "Kit", "Platform", "Art", "Language", "Catalogue"],
        ["Scenes"] = ["Hunt", "Menus", "Shooting", "Creatures", "Play", "Kit", "Services", "Platform", "Art", "Effects", "Language", "Catalogue"],
    };

    private const string Root = "Quarry.Game.";

    private static string? FolderOf(Type t) =>
        t.Namespace is { } ns && ns.StartsWith(Root, StringComparison.Ordinal) ? ns[Root.Length..].Split('.')[0] : null;

    /// <summary>Every use of one game folder by another: (from, to) → the first few "user → used" pairs.</summary>
    internal static SortedDictionary<(string from, string to), SortedSet<string>> Arrows(Assembly game)
    {
        var arrows = new SortedDictionary<(string, string), SortedSet<string>>();
        foreach (Type type in game.GetTypes())
        {
            if (type.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false)) continue;
            if (FolderOf(type) is not { } from) continue;
            foreach (Type used in TypeReferences.Of(type))
            {
                if (used.Assembly != game || FolderOf(used) is not { } to || to == from) continue;
                if (!arrows.TryGetValue((from, to), out SortedSet<string>? why)) arrows[(from, to)] = why = new SortedSet<string>(StringComparer.Ordinal);
                why.Add(Outer(type).Name + " → " + Outer(used).Name);
            }
        }
        return arrows;
    }

    private static Type Outer(Type t)
    {
        while (t.DeclaringType != null) t = t.DeclaringType;
        return t;
    }

    private static string Table() =>
        string.Join("\n", Allowed.Select(row => $"  {row.Key} → {(row.Value.Length == 0 ? "(nothing)" : string.Join(", ", row.Value))}"));

    [Fact]
    public void Every_folder_of_the_game_uses_only_the_folders_its_row_allows()
    {
        var wrong = new StringBuilder();
        foreach (var ((from, to), why) in Arrows(typeof(GameManager).Assembly))
        {
            if (!Allowed.TryGetValue(from, out string[]? may))
                wrong.AppendLine($"  {from} is no folder of the table (add its row)");
            else if (!may.Contains(to))
                wrong.AppendLine($"  {from} → {to}: {string.Join(", ", why.Take(6))}");
        }
        Assert.True(wrong.Length == 0, "forbidden arrows between the game's folders:\n" + wrong + "allowed:\n" + Table());
    }

    [Fact]
    public void The_allowed_arrows_point_one_way()
    {
        // a cycle in the table itself would let two folders grow into one
        var state = new Dictionary<string, int>();
        bool Cycle(string f)
        {
            if (state.TryGetValue(f, out int s)) return s == 1;
            state[f] = 1;
            foreach (string to in Allowed[f])
                if (Cycle(to)) return true;
            state[f] = 2;
            return false;
        }
        Assert.All(Allowed.Keys, f => Assert.False(Cycle(f), $"the allowed arrows from {f} come back to it:\n{Table()}"));
        Assert.All(Allowed.Values.SelectMany(v => v), to => Assert.True(Allowed.ContainsKey(to), $"{to} has no row"));
    }

    [Fact]
    public void Every_type_of_the_game_lives_in_the_namespace_of_a_folder()
    {
        Type[] outside = typeof(GameManager).Assembly.GetTypes()
            .Where(t => !t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false) && t.Namespace != null && t.DeclaringType == null)
            .Where(t => FolderOf(t) is not { } f || !Allowed.ContainsKey(f))
            .ToArray();
        Assert.True(outside.Length == 0, "types outside the folders' namespaces: " + string.Join(", ", outside.Select(t => t.FullName)));
    }

    [Fact]
    public void The_shipped_game_does_not_reference_the_developer_aids()
    {
        // the developer assembly builds on the game, never the other way (the window tests check the executable)
        Assert.DoesNotContain(typeof(GameManager).Assembly.GetReferencedAssemblies(), a => a.Name == "Quarry.Developer");
    }
}
