using System.Text.Json;
using System.Text.Json.Nodes;
using Core.Net.Services;
using Engine.UI;

namespace Core.Extensions;

/// <summary>One leaderboard row: the ranking record read from its JSON text.</summary>
public class MyListItemLeaderBoardModel
{
    public UserRankingModel userRankingModel;

    public MyListItemLeaderBoardModel(string json) =>
        userRankingModel = UserRankingModel.FromJson(json) ?? throw new FormatException("a ranking row that is not a record");

    /// <summary>The members of a JSON object as texts (numbers in their JSON form); throws when it is no object.</summary>
    public static Dictionary<string, string> TextMap(object? node)
    {
        if (node is not JsonObject obj) throw new FormatException("a ranking entry that is not a key-value map");
        var map = new Dictionary<string, string>();
        foreach (var (key, value) in obj)
            map[key] = value switch
            {
                null => "",
                JsonValue v when v.GetValueKind() == JsonValueKind.String => v.GetValue<string>(),
                _ => value.ToJsonString(),
            };
        return map;
    }

    /// <summary>A text map written back as JSON (every value a text).</summary>
    public static string ToJson(Dictionary<string, string> map) => JsonSerializer.Serialize(map);
}

/// <summary>The list control's handle on one leaderboard row.</summary>
public class MyListItemLeaderBoardViewsHolder : ListViewHolder
{
    public LeaderBoardListAdapterItem? item;

    public override void CollectViews()
    {
        base.CollectViews();
        item = Root.GameObject.GetComponent<LeaderBoardListAdapterItem>();
    }
}
