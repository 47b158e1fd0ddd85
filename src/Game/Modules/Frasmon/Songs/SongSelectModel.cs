using Core.OSA;

namespace Game.Music.Frasmon;

/// <summary>The list model that carries one song row into a song list.</summary>
public class SongSelectModel : BaseModel
{
    private SongSelectData data = new();

    public SongSelectData Data { get => data; set => data = value; }
}
