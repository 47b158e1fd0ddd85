using Engine;
using Game.Scenes;
using Game.Tests.Shell;
using Vintrel.Gameplay.Dravik;
using Xunit;

namespace Game.Tests.Store;

/// <summary>A signed-in rider with the race configuration, in the menu scene with its store.</summary>
public abstract class StoreTestBase : ShellTestBase
{
    protected LocalServer.Account Rider = null!;

    /// <summary>Signs the rider in with <paramref name="coin"/> gems, reads the race configuration and opens the menu.</summary>
    protected void StartInMenu(int coin = 1000, int[]? ownedCars = null)
    {
        Rider = AddAccount("rider");
        Rider.Coin = coin;
        foreach (var car in ownedCars ?? []) Rider.OwnedCars.Add(car);
        SignIn("rider");
        Assert.Equal(["success", "next"], Run(cb => global::Vintrel.Gameplay.Dravik.DravikService.Instance.UsersConfig(cb)).Events);
        Host.LoadScene(ShellScenes.Menu);
        Host.StepSeconds(0.8f);
        Assert.NotNull(DravikController.carModels);
        Server.Requests.Clear();
    }

    protected static PopUpStoreController Store => PopUpStoreController.Find()!;
    protected static PopUpCarList CarList => Store.popUpCarList!;
    protected static PopUpBuyItem Shop => Store.popUpBuyItem!;
    protected static List<UICarListItem> Rows => CarList.Rows.ToList();
    protected static ShowRoomController ShowRoom => ShowRoomController.Instance!;

    protected static string Shown(UICarListItem row) =>
        row.buttonBuy!.GameObject.ActiveSelf ? "buy" : row.labelEquiped!.GameObject.ActiveSelf ? "equipped" : row.buttonEquip!.GameObject.ActiveSelf ? "equip" : "none";

    protected static string? Message => global::Game.PopUpNotification.Instance is { } box && box.IsShow() ? box.textContent!.Text : null;

    /// <summary>Pumps until the wait indicator is down and every row's control is usable again.</summary>
    protected void Settle()
    {
        Assert.True(PumpUntil(() => !Spinning), "the wait indicator stayed up");
        PumpFrames();
    }

    protected static bool Spinning => global::Core.Extensions.LoadingCircle.Instance?.container?.ActiveSelf == true;

    protected List<string> StoreRequests() => Endpoints().Where(e => e != "auth/import-push-token").ToList();
}
