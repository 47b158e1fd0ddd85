using System.Text.Json.Nodes;
using Core.Extensions;
using Core.Libs;
using Core.Net;
using Core.Net.Services;
using Core.OSA;
using Engine;
using Engine.UI;
using Timer = Engine.Timer;

namespace Game.Music.Frasmon;

/// <summary>
/// The song search: shortly after the last edit of the search field the song service is asked
/// for matching songs, shown as song rows. Only the answer to the latest search fills the list.
/// </summary>
public class PopUpFindSong : Popup
{
    static PopUpFindSong() => RunState.Register(typeof(PopUpFindSong));

    private static LiveRef<PopUpFindSong> instance;

    public InputField? inputFieldSearch;
    private UIMultiPrefabsOSA? songFindOSA;
    /// <summary>Seconds of quiet after the last edit before the search is sent.</summary>
    public float delayTime = 0.5f;
    public List<BaseModel> pastList = new();
    private Timer? timerDelayEnd;
    /// <summary>Bumped by every search sent: a reply to an older one is dropped.</summary>
    private int latest;

    public static PopUpFindSong? Instance
    {
        get
        {
            if (instance.Live is { } live) return live;
            var found = GameObject.FindObjectOfType<PopUpFindSong>(includeInactive: true);
            if (found != null) instance.Set(found);
            return found;
        }
    }

    public UIMultiPrefabsOSA? SongFindOSA { get => songFindOSA; set => songFindOSA = value; }

    public IReadOnlyList<BaseModel> Rows => songFindOSA?.Data.List ?? [];

    public override void Awake()
    {
        if (instance.Live != null && instance.Live != this)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        instance.Set(this);
        SongSelectViewHolder.Register();
        base.Hide(false);
    }

    public override void OnDestroy()
    {
        if (instance.Value == this) instance.Set(null);
    }

    public override void Show(bool isEffect) => base.Show(isEffect);

    /// <summary>Does nothing: the search stays open; its close control uses <see cref="Close"/>.</summary>
    public override void Hide(bool isEffect) { }

    /// <summary>The close control.</summary>
    public void Close() => base.Hide(true);

    /// <summary>Bound to the field's edits: the search is sent <see cref="delayTime"/> after the last one.</summary>
    public void OnEndEdit(string value)
    {
        if (delayTime <= 0)
        {
            OnSubmit();
            return;
        }
        if (timerDelayEnd != null) timerDelayEnd.Restart();
        else timerDelayEnd = Timer.Register(delayTime, OnSubmit);
    }

    /// <summary>Sends the search at once with the field's trimmed text.</summary>
    public void OnSubmit()
    {
        var name = (inputFieldSearch?.Text ?? "").Trim();
        var mine = ++latest;
        LoadingCircle.Instance?.Show();
        FrasmonService.Instance.Search(new CallBack
        {
            onSuccess = response =>
            {
                if (mine != latest || !IsAlive) return;
                LoadSongsToView(JsonLookup.Parse(response.data as string));
                LoadingCircle.Instance?.Hide();
            },
            onFail = _ =>
            {
                if (mine != latest || !IsAlive) return;
                LoadingCircle.Instance?.Hide();
                songFindOSA?.Data.ResetItems([]);
            },
        }, name);
    }

    /// <summary>One row per song object of the reply's data.list, in order.</summary>
    public void LoadSongsToView(JsonNode? reply)
    {
        var rows = new List<BaseModel>();
        if (JsonLookup.Member(JsonLookup.Member(reply, "data"), "list") is JsonArray list)
            foreach (var song in list) rows.Add(new SongSelectModel { Data = SongSelectData.FromSongObject(song) });
        pastList.Clear();
        pastList.AddRange(rows);
        songFindOSA?.Data.ResetItems(rows);
    }
}
