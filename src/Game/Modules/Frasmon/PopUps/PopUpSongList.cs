using Core.Extensions;
using Core.Libs;
using Core.Net;
using Core.Net.Services;
using Core.OSA;
using Engine;
using Engine.UI;

namespace Game.Music.Frasmon;

/// <summary>
/// The menu's song list: every song of the catalogue as a song row, asked of the song service
/// each time the list opens. A row's play button starts the downloader.
/// </summary>
public class PopUpSongList : Popup
{
    static PopUpSongList() => RunState.Register(typeof(PopUpSongList));

    private static LiveRef<PopUpSongList> instance;

    public UIMultiPrefabsOSA? songOSA;
    public Label? textEmpty;
    /// <summary>Bumped by every fetch: only the latest answer fills the list.</summary>
    private int request;

    public static PopUpSongList? Instance
    {
        get
        {
            if (instance.Live is { } live) return live;
            var found = GameObject.FindObjectOfType<PopUpSongList>(includeInactive: true);
            if (found != null) instance.Set(found);
            return found;
        }
    }

    public IReadOnlyList<BaseModel> Rows => songOSA?.Data.List ?? [];

    public override void Awake()
    {
        if (instance.Live == null) instance.Set(this);
        SongSelectViewHolder.Register();
        base.Hide(false);
    }

    public override void OnDestroy()
    {
        if (instance.Value == this) instance.Set(null);
    }

    public override void Show(bool isEffect)
    {
        base.Show(isEffect);
        Refresh();
    }

    /// <summary>Asks for the catalogue (all categories, first page) and shows it.</summary>
    public void Refresh()
    {
        var mine = ++request;
        if (textEmpty != null) textEmpty.Text = "";
        LoadingCircle.Instance?.Show();
        FrasmonService.Instance.Songs(new CallBack
        {
            onSuccess = response =>
            {
                if (mine != request || !IsAlive) return;
                LoadingCircle.Instance?.Hide();
                var list = JsonLookup.Member(JsonLookup.Member(JsonLookup.Parse(response.data as string), "data"), "list");
                Fill(list as System.Text.Json.Nodes.JsonArray);
            },
            onFail = message =>
            {
                if (mine != request || !IsAlive) return;
                LoadingCircle.Instance?.Hide();
                Fill(null);
                if (textEmpty != null) textEmpty.Text = RichText.Escape(string.IsNullOrEmpty(message) ? "No songs" : message);
            },
        }, this, 0, 1);
    }

    private void Fill(System.Text.Json.Nodes.JsonArray? songs)
    {
        var rows = new List<BaseModel>();
        foreach (var song in songs ?? []) rows.Add(new SongSelectModel { Data = SongSelectData.FromSongObject(song) });
        MainMenuController.SongData = rows;
        songOSA?.Data.ResetItems(rows);
    }
}
