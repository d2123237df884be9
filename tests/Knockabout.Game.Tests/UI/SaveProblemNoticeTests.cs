using Knockabout.Game.Tests.Core;
using Knockabout.Platform.UI;
using VortanSerialization;

namespace Knockabout.Game.Tests.UI;

public sealed class SaveProblemNoticeTests : IDisposable
{
    private readonly GameFixture _g = new();

    public void Dispose() => _g.Dispose();

    private string SavePath => SerializationManager.GameSaveDataPath!;

    // What the player can read on screen now, from any canvas.
    private List<Label> Shown(string text) =>
        _g.Host.Engine.FindObjectsOfType<Label>().Where(l => l.SceneObject.ActiveInHierarchy && l.Text.Contains(text, StringComparison.Ordinal)).ToList();

    private double Coins() => _g.Saves.AddCurrency(CurrencyType.Soft, 10); // a change, and so a save

    [Fact]
    public void FailingSaves_ShowANoticeOnce_WithTheReason_AndANoticeAgainWhenSavingWorks()
    {
        var raycasts = new List<RaycastResult>();
        Assert.Empty(Shown("saved"));
        // a folder where the progress file should be: every write of it fails
        File.Delete(SavePath);
        Directory.CreateDirectory(SavePath);

        Coins();
        _g.Host.RunFor(0.2f);

        var notice = Assert.Single(Shown("Progress cannot be saved"));
        Assert.True(notice.Text.Length > "Progress cannot be saved: ".Length + 3, notice.Text); // and why
        // it takes no touch: what lies under it gets the pointer as before
        var centre = notice.SceneObject.GetComponent<RectTransform>()!.GetScreenRect().Center;
        _g.Host.Engine.Ui.RaycastAll(centre, raycasts);
        var pill = notice.SceneObject.Transform.Parent!.Parent!; // text, pill
        Assert.DoesNotContain(raycasts, r => r.SceneObject.Transform.IsChildOf(pill));

        // the game plays on; more failed saves bring no second notice once this one has gone
        _g.Host.RunFor(7f);
        Assert.Empty(Shown("Progress cannot be saved"));
        Coins();
        _g.Host.RunFor(0.2f);
        Assert.Empty(Shown("Progress cannot be saved"));

        Directory.Delete(SavePath);
        var balance = Coins();
        _g.Host.RunFor(0.2f);

        Assert.Single(Shown("Progress is saved again"));
        Assert.Equal(balance, Assert.Single(SaveJson.ReadGame(File.ReadAllText(SavePath), out _)!.Currencies).Amount);
        _g.Host.RunFor(4f);
        Assert.Empty(Shown("saved"));
    }
}
