/*
 * Draws the state of a route drive on the HUD and fills the result panel once there is a Result.
 * RefreshHud compares comfort, riders and doors with the _shown fields and then lets ShowHint pick
 * a prompt from the RouteLedger, which SetHint words and SetHintText writes. Tell takes the
 * ledger's events instead: it rebuilds the timetable rows and may put up a penalty message, and
 * while _message is above zero that message holds the prompts back. Prompts and messages share one
 * text widget, so both reset or check _shownHint to know what is on it.
 */
using System.Globalization;
using Busway.Engine.Core;
using Busway.Engine.Input;
using Busway.Engine.Widgets;
using Busway.Game.Level;

namespace Busway.Game.Routes;

// The route's side of the HUD and its result panel. Texts are rebuilt only when what they show
// changes, so a frame of driving builds no strings.
public sealed partial class RouteRun
{
    public const string ComfortPrefix = "Comfort ";
    public const string PassengersPrefix = "Passengers ";
    public const string OpenDoorsCaption = "OPEN DOORS";
    public const string CloseDoorsCaption = "CLOSE DOORS";
    public const string OnTimeText = "on time";
    public const string LateText = "late";
    public const string MissedText = "missed";
    public const string NextText = "next";

    /// <summary>How near the next stop must be before the hint names it, metres.</summary>
    public const float AheadHint = 160f;

    private enum HintKind
    {
        None,
        Ahead,
        InBoxMoving,
        OpenDoors,
        Boarding,
        CloseDoors,
        DoorsOpenElsewhere,
    }

    /// <summary>
    /// Both stay at -1 while no stop is being served, so the first prompt of an exchange differs
    /// even when nobody has moved yet.
    /// </summary>
    private int _shownBoarded = -1;
    private int _shownLeft = -1;

    private void RefreshHud(BusAt? where)
    {
        // The rounded figure decides when the bar is redrawn and which colour it gets: 69.6 rounds
        // to 70 and takes the top colour. The fill uses the exact value but moves only with the
        // figure, so it can trail by up to a point.
        var percent = (int)MathF.Round(Comfort.Value);
        if (percent != _shownComfort)
        {
            _shownComfort = percent;
            if (comfortFill.IsAlive()) comfortFill.FillAmount = Comfort.Value / ComfortMeter.Full;
            if (comfortFill.IsAlive()) comfortFill.Color = percent >= 70 ? Hud.HudColours.Health : percent >= 40 ? new Engine.Assets.Color32(240, 190, 60) : Hud.HudColours.Warning;
            if (comfortText.IsAlive()) comfortText.Text = ComfortPrefix + percent.ToString(CultureInfo.InvariantCulture) + "%";
        }
        if (Aboard != _shownAboard)
        {
            _shownAboard = Aboard;
            if (passengersText.IsAlive()) passengersText.Text = PassengersPrefix + Aboard.ToString(CultureInfo.InvariantCulture);
        }
        var open = Ledger?.DoorsOpen ?? false;
        // The empty-caption test fills the button the first time, when the doors' state may equal
        // the remembered one and would otherwise leave it blank.
        if (open != _shownDoors || (doorsCaption.IsAlive() && doorsCaption.Text.Length == 0))
        {
            _shownDoors = open;
            if (doorsCaption.IsAlive()) doorsCaption.Text = open ? CloseDoorsCaption : OpenDoorsCaption;
        }
        // Only the prompt waits for the message to run out; comfort, riders and the doors caption
        // above are kept up to date meanwhile.
        if (_message > 0f) return;
        ShowHint(where);
    }

    /// <summary>
    /// The order of the tests matters. A stop being served also has the doors open, so it must be
    /// tested before the plain open-doors case. After moving off with open doors the ledger ends
    /// the serving but keeps DoorsOpen, so the prompt turns to closing them.
    /// </summary>
    private void ShowHint(BusAt? where)
    {
        if (Ledger is not { } ledger || where is not { } at)
        {
            SetHint(HintKind.None, -1);
            return;
        }
        if (ledger.Serving >= 0)
        {
            var stop = _stops![ledger.Serving];
            SetHint(stop.ExchangeDone ? HintKind.CloseDoors : HintKind.Boarding, ledger.Serving, stop);
            return;
        }
        if (ledger.DoorsOpen)
        {
            SetHint(HintKind.DoorsOpenElsewhere, -1);
            return;
        }
        var inside = ledger.InsideStop(at);
        // A stop already served or missed gives no prompt in its box; the search goes on to the
        // next one ahead.
        if (inside >= 0 && ledger.StatusOf(inside) == StopStatus.Ahead)
        {
            SetHint(at.Speed > RouteLedger.StandingSpeed ? HintKind.InBoxMoving : HintKind.OpenDoors, inside);
            return;
        }
        var next = ledger.Next;
        // With the next stop at 500 m the prompt starts just after 340 m. The difference goes
        // negative past the stop, so the prompt stays until the ledger counts it as missed.
        if (next >= 0 && ledger.DistanceOf(next) - at.Distance < AheadHint) SetHint(HintKind.Ahead, next);
        else SetHint(HintKind.None, -1);
    }

    private void SetHint(HintKind kind, int stop, BusStop? serving = null)
    {
        // Packs kind and stop into one number: OpenDoors (3) at stop 2 gives 3 * 16 + 2 + 1 = 51.
        // The numbers stay distinct for stops -1 to 14, and none is below 0. The rider counts are
        // compared beside it because they change while kind and stop do not.
        var id = (int)kind * 16 + stop + 1;
        var boarded = serving?.Boarded ?? -1;
        var left = serving?.Alighted ?? -1;
        if (id == _shownHint && boarded == _shownBoarded && left == _shownLeft) return;
        (_shownHint, _shownBoarded, _shownLeft) = (id, boarded, left);
        var name = stop >= 0 && _stops is not null ? _stops[stop].stopName : "";
        var key = DoorsKeyName();
        SetHintText(kind switch
        {
            HintKind.Ahead => $"Next stop: {name}. Pull into the box by the kerb",
            HintKind.InBoxMoving => $"{name}: stop in the box",
            HintKind.OpenDoors => $"{name}: open the doors ({key})",
            HintKind.Boarding => $"{name}: {serving!.Alighted} off, {serving.Boarded} on, {serving.StillWaiting} waiting",
            HintKind.CloseDoors => $"All aboard: close the doors ({key}) and go on",
            HintKind.DoorsOpenElsewhere => $"Close the doors ({key})",
            _ => "",
        });
    }

    /// <summary>
    /// Rows are rebuilt even for events without a message, since serving a stop changes its row and
    /// moves the "next" mark on.
    /// </summary>
    private void Tell(RouteEvent e)
    {
        var text = e switch
        {
            RouteEvent.MissedStop => $"Missed a stop  -{RouteLedger.MissedStopCost}",
            RouteEvent.DoorsWhileMoving => $"Doors opened on the move  -{RouteLedger.DoorsWhileMovingCost}",
            RouteEvent.LeftWithDoorsOpen => $"Moved off with the doors open  -{RouteLedger.LeftWithDoorsOpenCost}",
            _ => null,
        };
        BuildTimetableRows();
        if (text is null) return;
        _message = MessageSeconds;
        // No prompt has the id -1, so the next SetHint call is sure to write over the message,
        // even with the prompt that stood before it.
        _shownHint = -1;
        SetHintText(text);
    }

    private void SetHintText(string text)
    {
        if (!stopHintText.IsAlive()) return;
        // An empty text also hides the backing, unless the parent is the one the route HUD itself
        // hangs from, which holds more than the hint.
        stopHintText.Text = text;
        // The hint's backing shows only under a hint.
        if (stopHintText.GameObject.Parent is { } back && back != routeHud?.Parent) Show(back, text.Length > 0);
    }

    /// <summary>The card fits the route's stops, and the doors control sits right under it.</summary>
    private void FitCard()
    {
        if (routeHud.IsAlive() && routeHud.GetBehaviour<Panel>() is { } card)
        {
            // Reckoned from the stop count, not from the card's present height, so repeated calls
            // give the same size. Five stops make 196 + 5 * 48 + 12 = 448, and the doors button
            // goes 16 below that.
            var height = CardTop + RowHeight * Stops.Count + 12f;
            card.Layout = card.Layout with { Size = new System.Numerics.Vector2(card.Layout.Size.X, height) };
            if (doorsButton is not null) doorsButton.Layout = doorsButton.Layout with { Position = new System.Numerics.Vector2(doorsButton.Layout.Position.X, card.Layout.Position.Y + height + 16f) };
        }
    }

    /// <summary>Where the timetable's first row sits in the card, and each row's height; the builder lays the rows out alike.</summary>
    public const float CardTop = 196f;

    public const float RowHeight = 48f;

    /// <summary>
    /// Only the Key1 slot is looked up; with nothing bound there, the prompt names the on-screen
    /// button.
    /// </summary>
    private string DoorsKeyName()
    {
        var binding = Input.Actions[GameAction.Doors, BindingSlot.Key1];
        return binding.IsNone ? "the doors button" : binding.DisplayName;
    }

    /// <summary>The timetable's rows: each stop's name, when it is due, and how the bus did there.</summary>
    private void BuildTimetableRows()
    {
        FitCard();
        for (var i = 0; i < timetableNames.Count; i++)
        {
            // Rows beyond the route's stops are hidden, and stops beyond the rows get none.
            var has = i < Stops.Count;
            Show(timetableNames[i].GameObject, has);
            if (i < timetableTimes.Count) Show(timetableTimes[i].GameObject, has);
            if (!has) continue;
            timetableNames[i].Text = Stops[i].stopName;
            if (i >= timetableTimes.Count) continue;
            var due = Table is { } table ? InGameUIManager.FormatTime(table.DueAt(i)) : "--:--";
            timetableTimes[i].Text = due + "  " + StateText(i);
        }
    }

    /// <summary>
    /// A stop being served is judged at once, because its arrival time is set when the doors open
    /// and boarding does not alter it.
    /// </summary>
    private string StateText(int stop)
    {
        if (Ledger is not { } ledger) return "";
        return ledger.StatusOf(stop) switch
        {
            StopStatus.Missed => MissedText,
            StopStatus.Served or StopStatus.Serving => Table is { } t && t.OnTime(stop, ledger.ArrivedAt(stop)) ? OnTimeText : LateText,
            _ => stop == ledger.Next ? NextText : "",
        };
    }

    /// <summary>Whether the route's result panel is up.</summary>
    public bool ResultShown => routeResultPanel.IsAlive() && routeResultPanel.ActiveInHierarchy;

    /// <summary>The route's result panel, in place of the racing one: stars, punctuality, comfort, passengers, penalties and the pay.</summary>
    public void ShowResult()
    {
        // Without a result it leaves before closing the other panels, so the screen stays as it
        // is.
        if (Result is not { } score) return;
        InGameUIManager.Instance?.AllPanelsOff();
        Show(routeResultPanel, true);
        for (var i = 0; i < resultStars.Count; i++)
            if (resultStars[i].IsAlive()) resultStars[i].Picture = i < score.Stars ? starPicture : starEmptyPicture;
        var c = CultureInfo.InvariantCulture;
        if (resultPunctualityText.IsAlive()) resultPunctualityText.Text = $"Punctuality : {score.Punctuality.ToString(c)}%  ({score.OnTime.ToString(c)} of {score.Stops.ToString(c)} stops on time)";
        if (resultComfortText.IsAlive()) resultComfortText.Text = $"Comfort : {score.ComfortPercent.ToString(c)}%";
        if (resultPassengersText.IsAlive()) resultPassengersText.Text = $"Passengers carried : {score.Passengers.ToString(c)}";
        if (resultPenaltyText.IsAlive()) resultPenaltyText.Text = score.Penalty > 0 ? $"Penalties : -{score.Penalty.ToString(c)}  ·  Score {score.Points.ToString(c)}" : $"Score : {score.Points.ToString(c)}";
        if (resultCashText.IsAlive()) resultCashText.Text = InGameUIManager.EarnedPrefix + CashPaid.ToString(c) + InGameUIManager.EarnedSuffix;
        // Next goes only to a level the racing progress has opened: the grid's rules hold in both modes.
        var level = Prefs.GetInt(State.SavedKeys.SelectedLevel);
        // Level 3 offers Next only if level 4 is unlocked; a level number equal to Levels.Count
        // has none after it.
        var next = level < State.Levels.Count && level + 1 <= State.LevelProgress.HighestUnlocked(Prefs);
        Show(resultNextButton, next);
        if (resultCard.IsAlive())
        {
            // The full height is taken once, before the first shrink. Measuring it at each showing
            // would cut another band off an already shortened card.
            if (float.IsNaN(_cardHeight)) _cardHeight = resultCard.Layout.Size.Y;
            var layout = resultCard.Layout;
            layout.Size.Y = next ? _cardHeight : _cardHeight - resultNextBand;
            resultCard.Layout = layout;
        }
    }

    private float _cardHeight = float.NaN;

    private static void Show(GameObject? obj, bool on)
    {
        // Compares the object's own flag, not whether its parents are showing, and skips the call
        // when nothing would change.
        if (obj.IsAlive() && obj.ActiveSelf != on) obj.SetActive(on);
    }
}
