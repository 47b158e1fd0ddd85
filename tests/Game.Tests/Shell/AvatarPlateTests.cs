/*
 * Loads the menu, gives the avatar plate users with short, long, Khmer and markup-like names, and
 * measures the label after a forced canvas update. Layout has to be brought up to date before
 * lines and widths are read, so the update runs again after each change of user.
 */
using Core.Extensions;
using Core.Net.Services;
using Engine;
using Engine.UI;
using Game.Scenes;
using Xunit;

namespace Game.Tests.Shell;

/// <summary>The name on the menu's avatar plate stays on one line within the plate.</summary>
public sealed class AvatarPlateTests : ShellTestBase
{
    private AvatarUI Plate()
    {
        Host.LoadScene(ShellScenes.Menu);
        Host.StepFrames(2);
        Canvas.ForceUpdateCanvases();
        return UIMenuCtrl.Instance!.UIButtonCtrl!.avatarUI!;
    }

    /// <summary>
    /// The flag says whether the name must be cut. The 200 wide letters have no space to break at,
    /// so clipping cannot depend on word boundaries.
    /// </summary>
    public static TheoryData<string, bool> Names() => new()
    {
        { "Dara", false },
        { "Sok Dara Chanthavong Maximilian Rattanakosin the Third of Phnom Penh", true },
        { "សុខ ដារ៉ា ចន្ទរ៉ា វង្សសុវណ្ណ រតនៈ ព្រះរាជាណាចក្រកម្ពុជា", true },
        { "<b>Bold</b> & <color=red>red</color> and a very very long tail of words", true },
        { new string('W', 200), true },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void ALongName_IsClippedWithAnEllipsis_OnOneLineOfThePlate(string name, bool clipped)
    {
        var plate = Plate();
        plate.UpdateUser(new UserModel { id = 4, fullName = name, coin = 12345 });
        var label = plate.displayName!;
        Canvas.ForceUpdateCanvases();

        Assert.False(label.WordWrap);
        Assert.Equal(clipped, label.Text.EndsWith('\u2026'));
        Assert.Single(label.Layout.Lines);
        // What is shown fits the label's box, and is the start of the name as written (markup shown literally).
        Assert.True(label.Layout.Width <= label.RectTransform.Rect.Width + 0.5f, $"{label.Layout.Width} > {label.RectTransform.Rect.Width}");
        var shown = label.PlainText.TrimEnd('\u2026');
        Assert.StartsWith(shown, name);
        // Guards against a label that fits because almost nothing but the ellipsis is left.
        if (clipped) Assert.True(shown.Length >= 3, $"only \"{shown}\" of the name is left");
        Assert.Equal("12345", plate.coin!.Text);
    }
}
