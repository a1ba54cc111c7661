/*
 * Guards the answer format shared by server and game. One answer object is filled by reflection,
 * written as the server would, parsed by the game's reader and written out again; the two JSON
 * trees are then walked side by side. Differences are collected in a list instead of stopping at
 * the first, so one failure names them all. A second test feeds the comparison a known mismatch to
 * prove that it can fail.
 */
using System.Collections;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization.Metadata;
using Vesk.Server.Api;

namespace Vesk.Game.Tests.Contract;

/// <summary>
/// The server writes its answers from <see cref="ApiResponse"/> and the game reads them into <see cref="ResponseData"/>:
/// an answer with every member filled must come back whole through the game's own reader, so a member renamed, added
/// or dropped on one side only fails here.
/// </summary>
public class AnswerContractTests
{
    /// <summary>
    /// Null members are left out, so a null in the answer would look like a member the server does
    /// not know. That is why the answer has to be completely filled first.
    /// </summary>
    private static readonly JsonSerializerOptions ServerWriter = new()
    {
        TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
        DefaultIgnoreCondition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull,
    };

    [Fact]
    public void Every_member_the_server_writes_is_read_by_the_game_and_every_member_the_game_reads_is_written()
    {
        var written = JsonSerializer.SerializeToNode(Filled(typeof(ApiResponse), "answer"), ServerWriter)!;

        var read = ResponseData.Parse(written.ToJsonString());
        // Writing the parsed object again shows what the reader kept: a member it does not know
        // was dropped while parsing and is missing here.
        var readBack = JsonSerializer.SerializeToNode(read, ResponseJsonContext.Default.ResponseData)!;

        var differences = new List<string>();
        Compare(written, readBack, "", differences);
        Assert.True(differences.Count == 0, "server and game disagree on the answer record:\n" + string.Join("\n", differences));
    }

    [Fact]
    public void The_comparison_notices_a_member_only_one_side_knows()
    {
        var differences = new List<string>();
        // Both sides hold "user", so the walk descends with the path "user." and finds equal
        // names. "rank" is missing on the right; "lp" is null there, but its key alone shows that
        // the game knows it.
        Compare(JsonNode.Parse("""{"user":{"name":"a","rank":"2"}}""")!, JsonNode.Parse("""{"user":{"name":"a","lp":null}}""")!, "", differences);
        Assert.Equal(["user.rank: written by the server, lost by the game's reader", "user.lp: read by the game, never written by the server"],
            differences);
    }

    private static void Compare(JsonNode written, JsonNode? read, string path, List<string> differences)
    {
        switch (written)
        {
            case JsonObject server:
                // Anything but an object counts as an empty one, so each member below it is
                // reported as lost.
                var game = read as JsonObject ?? [];
                foreach (var (name, value) in server)
                {
                    // A null counts as lost too, because the written side has a value here.
                    if (game[name] is null) differences.Add($"{path}{name}: written by the server, lost by the game's reader");
                    else Compare(value!, game[name], path + name + ".", differences);
                }
                foreach (var (name, _) in game)
                    if (!server.ContainsKey(name)) differences.Add($"{path}{name}: read by the game, never written by the server");
                break;
            case JsonArray list:
                // Entries keep the path of their list, so a message from inside a list carries no
                // index.
                if (read is not JsonArray other || other.Count != list.Count) differences.Add($"{path.TrimEnd('.')}: list not read as a list");
                else for (var i = 0; i < list.Count; i++) Compare(list[i]!, other[i], path, differences);
                break;
            default:
                // Values must match in kind as well: the text "2" and the number 2 differ.
                if (!JsonNode.DeepEquals(written, read)) differences.Add(
                    $"{path.TrimEnd('.')}: {written.ToJsonString()} read as {read?.ToJsonString()}");
                break;
        }
    }

    /// <summary>An instance with every member set: texts name their member, lists hold one filled entry.</summary>
    private static object Filled(Type type, string name)
    {
        // Naming the member inside the value exposes two members that were swapped, not only
        // missing ones.
        if (type == typeof(string)) return "v-" + name;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            list.Add(Filled(type.GetGenericArguments()[0], name));
            return list;
        }
        // Picks the longest public constructor, which for a positional record is the one taking
        // its members. A type without a public constructor, such as int or bool, makes First
        // throw, and a type that contains itself would recurse without end. Answer members must
        // therefore be texts, lists or classes built from these.
        var constructor = type.GetConstructors().OrderByDescending(c => c.GetParameters().Length).First();
        var parameters = constructor.GetParameters();
        var instance = constructor.Invoke(parameters.Select(p => Filled(p.ParameterType, p.Name!)).ToArray());
        foreach (var property in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            // Skips members that cannot be set from outside and those the constructor has already
            // filled; the names must match exactly, including case.
            if (property.SetMethod is not { IsPublic: true } || parameters.Any(p => p.Name == property.Name)) continue;
            var memberType = Nullable.GetUnderlyingType(property.PropertyType) ?? property.PropertyType;
            property.SetValue(instance, Filled(memberType, property.Name));
        }
        return instance;
    }
}
