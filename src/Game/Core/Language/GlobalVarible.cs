using Engine;
using Engine.UI;

/// <summary>
/// The font holder: the Latin/Vietnamese and the Khmer UI fonts. The first holder made becomes
/// the one for the whole run and survives scene loads; later ones are ignored.
/// </summary>
public class GlobalVarible : Component
{
    static GlobalVarible() => RunState.Register(typeof(GlobalVarible));

    private static Core.Libs.LiveRef<GlobalVarible> _instance;

    /// <summary>The Latin/Vietnamese font; the shipped Latin font unless the scene sets another.</summary>
    public Font? fontTiengViet = Font.Latin;
    /// <summary>The Khmer font; the shipped Khmer font unless the scene sets another.</summary>
    public Font? fontTiengKhmer = Font.Khmer;

    public static GlobalVarible Instance
    {
        get
        {
            var live = _instance.Live;
            if (live != null) return live;
            var go = new GameObject("GlobalVarible");
            go.DontDestroyOnLoad();
            var holder = go.AddComponent<GlobalVarible>();
            _instance.Set(holder);
            return holder;
        }
    }

    public override void Awake()
    {
        if (_instance.Live != null) return;
        _instance.Set(this);
        GameObject.DontDestroyOnLoad();
    }

    public Font GetFontTiengViet() => fontTiengViet ?? Font.Latin;
    public Font GetFontKhmer() => fontTiengKhmer ?? Font.Khmer;
}
