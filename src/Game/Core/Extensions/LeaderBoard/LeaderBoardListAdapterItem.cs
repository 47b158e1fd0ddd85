/*
 * Fills the labels and avatar of one ranking row from either of two sources. The recycling list's
 * adapter passes a typed record to SetUserData whenever it binds a row, while the dialog passes a
 * text map to SetMyUserData for the player's own row. Unassigned views are skipped, and names go
 * through RichText.Escape so that markup characters in them are not read as formatting.
 */
using System.Globalization;
using Core.Language;
using Core.Net.Services;
using Engine;
using Engine.UI;

namespace Core.Extensions;

/// <summary>A leaderboard row, also the fixed row of the signed-in player: rank, names, points and avatar.</summary>
public class LeaderBoardListAdapterItem : Component
{
    public Label? rank, username, fullname, star;
    public AvatarUI? avatar;

    public void SetUserData(UserRankingModel data)
    {
        // An exception here costs only the rest of this row: it is logged, and labels already set
        // keep their new values.
        try
        {
            SetAvatarObjName("AvatarUser" + data.idUser);
            if (rank != null) rank.Text = data.rank.ToString(CultureInfo.InvariantCulture);
            if (fullname != null) fullname.Text = RichText.Escape(data.fullName ?? "");
            if (star != null) star.Text = data.exp.ToString(CultureInfo.InvariantCulture);
            if (username != null) username.Text = RichText.Escape("@" + data.username);
            if (avatar != null)
            {
                avatar.Show("");
                avatar.UpdateAvatar(UserService.Instance.GetAvatarUrlByUserId(data.idUser ?? "", data.registrationType), "avatar_", null);
            }
            LanguageManager.SetFontByCharacters(data.fullName, fullname);
        }
        catch (Exception e)
        {
            Log.Warning("Leaderboard row: " + e.Message);
        }
    }

    /// <summary>The own row; a missing key stops the filling there.</summary>
    public void SetMyUserData(Dictionary<string, string> data)
    {
        // Keys are checked in the order rank, fullName, exp, username, so a map without exp still
        // updates rank and name but leaves points, username, avatar and font as they were.
        if (!data.TryGetValue("rank", out var r)) return;
        if (rank != null) rank.Text = RichText.Escape(r);
        if (!data.TryGetValue("fullName", out var name)) return;
        if (fullname != null) fullname.Text = RichText.Escape(name);
        if (!data.TryGetValue("exp", out var exp)) return;
        if (star != null) star.Text = RichText.Escape(exp);
        if (!data.TryGetValue("username", out var user)) return;
        if (username != null) username.Text = RichText.Escape("@" + user);
        if (avatar != null)
        {
            avatar.Show("");
            avatar.UpdateAvatar(UserService.Instance.userModel);
        }
        LanguageManager.SetFontByCharacters(name, fullname);
    }

    public void SetAvatarObjName(string name) => avatar?.SetObjName(name);
}
