using System.Globalization;
using System.Numerics;
using Busway.Engine.Assets;
using Busway.Engine.Core;
using Busway.Engine.Widgets;

namespace Busway.Engine.Platform.DailyRewards;

/// <summary>
/// The daily-reward panel: one tile per day of the week (claimed, open today, or still to come),
/// a claim control and a line saying what is open or how long until the next reward. Sits on the
/// provider's object and follows its state every frame while shown.
/// </summary>
public sealed class DailyRewardPanel : Behaviour
{
    public const string ClaimButtonName = "claimButton";
    public const string StatusTextName = "statusText";

    public static readonly Color32 ClaimedColor = new(46, 150, 90);
    public static readonly Color32 OpenColor = new(240, 170, 30);
    public static readonly Color32 LaterColor = new(56, 62, 78);

    private readonly List<(Panel tile, Label state)> _tiles = new();
    private DailyRewardStatus? _shown;
    private long _shownSeconds = -1;

    /// <summary>The provider shown; the one on this object when not set.</summary>
    public DailyRewardProvider? Provider;

    public Button? claimButton;
    public Label? statusText;

    /// <summary>The card the panel's content sits on.</summary>
    public GameObject? Card;

    protected override void OnStart() => Provider ??= GameObject.GetBehaviour<DailyRewardProvider>();

    protected override void OnActivate() => _shown = null;

    protected override void OnFrame() => Refresh();

    /// <summary>The claim control: claims today's reward if one is open.</summary>
    public void OnClaimButton()
    {
        Provider?.Claim();
        Refresh();
    }

    /// <summary>Brings tiles, control and status line in line with the provider.</summary>
    public void Refresh()
    {
        if (Provider is null || !Provider.IsAlive()) return;
        var status = Provider.Status;
        var seconds = (long)Math.Ceiling(status.UntilNextClaim.TotalSeconds);
        if (_shown == status with { UntilNextClaim = TimeSpan.Zero } && seconds == _shownSeconds) return;
        _shown = status with { UntilNextClaim = TimeSpan.Zero };
        _shownSeconds = seconds;

        for (var i = 0; i < _tiles.Count; i++)
        {
            var day = i + 1;
            var (tile, state) = _tiles[i];
            if (day <= status.ClaimedDays)
            {
                tile.Color = ClaimedColor;
                state.Text = "Claimed";
            }
            else if (status.CanClaim && day == status.NextDay)
            {
                tile.Color = OpenColor;
                state.Text = "Today";
            }
            else
            {
                tile.Color = LaterColor;
                state.Text = day == status.NextDay ? "Next" : "";
            }
        }
        if (claimButton is not null) claimButton.Interactable = status.CanClaim;
        if (statusText is null) return;
        if (status.CanClaim && Provider.DayCount > 0)
        {
            var reward = Provider.GetReward(status.NextDay);
            statusText.Text = $"Day {status.NextDay}: {reward.Amount.ToString(CultureInfo.InvariantCulture)} {reward.Unit} waiting for you";
        }
        else
        {
            var t = TimeSpan.FromSeconds(seconds);
            statusText.Text = $"Next reward in {(int)t.TotalHours:00}:{t.Minutes:00}:{t.Seconds:00}";
        }
    }

    /// <summary>
    /// Builds the panel under <paramref name="parent"/>: a hidden object named
    /// <see cref="DailyRewardProvider.PanelName"/> carrying the provider and this panel, which dims
    /// and blocks what lies under it, and in it a card (<see cref="Card"/>, at
    /// <paramref name="cardLayout"/>) with a title, the week's tiles, the status line and the
    /// claim control. The caller adds its own close control to the card.
    /// </summary>
    public static DailyRewardProvider Compose(GameObject parent, IReadOnlyList<DailyReward> rewards, RectLayout cardLayout)
    {
        var root = parent.AddChild(DailyRewardProvider.PanelName, active: false);
        root.AddBehaviour(new Panel { Color = new(0, 0, 0, 170) });
        var provider = root.AddBehaviour(new DailyRewardProvider { Rewards = rewards });
        var panel = root.AddBehaviour(new DailyRewardPanel { Provider = provider });
        var card = root.AddChild("card");
        card.AddBehaviour(new Panel { Layout = cardLayout, Color = new(18, 24, 40, 250), CornerRadius = 28f });
        panel.Card = card;

        var title = card.AddChild("title").AddBehaviour(new Label { Text = "Daily Rewards", FontSize = 64f, Bold = true });
        title.Layout = RectLayout.At(new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(900, 90), new Vector2(0.5f, 0f));

        const float tileWidth = 170f, gap = 20f;
        var count = rewards.Count;
        var rowWidth = count * tileWidth + Math.Max(0, count - 1) * gap;
        for (var i = 0; i < count; i++)
        {
            var day = i + 1;
            var tileObject = card.AddChild($"Day{day}");
            var tile = tileObject.AddBehaviour(new Panel { Color = LaterColor, CornerRadius = 18f });
            var x = -rowWidth / 2 + i * (tileWidth + gap) + tileWidth / 2;
            tile.Layout = RectLayout.Centered(tileWidth, 250, x, -20);
            var dayLabel = tileObject.AddChild("day").AddBehaviour(new Label { Text = $"Day {day}", FontSize = 34f, Bold = true });
            dayLabel.Layout = RectLayout.At(new Vector2(0.5f, 0f), new Vector2(0, 16), new Vector2(tileWidth, 44), new Vector2(0.5f, 0f));
            var amount = tileObject.AddChild("amount").AddBehaviour(new Label
            {
                Text = $"{rewards[i].Amount.ToString(CultureInfo.InvariantCulture)}\n{rewards[i].Unit}",
                FontSize = 36f,
            });
            amount.Layout = RectLayout.Centered(tileWidth, 100);
            var state = tileObject.AddChild("state").AddBehaviour(new Label { FontSize = 28f });
            state.Layout = RectLayout.At(new Vector2(0.5f, 1f), new Vector2(0, -14), new Vector2(tileWidth, 40), new Vector2(0.5f, 1f));
            panel._tiles.Add((tile, state));
        }

        panel.statusText = card.AddChild(StatusTextName).AddBehaviour(new Label { FontSize = 38f });
        panel.statusText.Layout = RectLayout.Centered(1200, 60, 0, 170);
        panel.claimButton = card.AddChild(ClaimButtonName).AddBehaviour(new Button { NormalColor = ClaimedColor });
        panel.claimButton.Layout = RectLayout.At(new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(360, 100), new Vector2(0.5f, 1f));
        panel.claimButton.GameObject.AddChild("text").AddBehaviour(new Label { Text = "Claim", FontSize = 44f, Bold = true });
        panel.claimButton.AddListener(panel.OnClaimButton);
        return provider;
    }
}
