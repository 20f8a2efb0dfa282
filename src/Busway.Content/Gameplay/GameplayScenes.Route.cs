/*
 * Builds the route mode's interface and the RouteRun behaviour it belongs to. BuildRoute creates
 * the run first, then adds widgets under the HUD and the canvas, storing references to labels,
 * comfort bar, doors button, stars and result card in the run's fields as it goes. The doors
 * button calls the run itself, while next, restart and main menu call the InGameUIManager. The run
 * is attached to a scene object only at the end, once those fields are filled, and the result
 * panel is returned to the caller.
 */
using System.Numerics;
using Busway.Content.Levels;
using Busway.Content.Menu;
using Busway.Content.Procedural;
using Busway.Engine.Core;
using Busway.Engine.Scenes;
using Busway.Engine.Widgets;
using Busway.Game.Level;
using Busway.Game.Routes;
using Busway.Game.Scenes;

namespace Busway.Content.Gameplay;

// The route mode's part of the gameplay host, built only when the route mode was chosen: the
// route run, its card on the HUD (comfort, passengers, timetable), the doors control, the hint
// line under the view and the route's result panel.
public static partial class GameplayScenes
{
    public const string RouteRunName = "RouteRun";
    /// <summary>
    /// Tied to the stop limit that BusStopRules checks, so a level within the rules has a row for
    /// each stop. Raising the limit adds rows, but the card's height of 500 is fixed and must be
    /// checked too.
    /// </summary>
    public const int TimetableRows = BusStops.MaxStops;
    public const string RouteWatchVideoButtonName = "routeDoubleCashButton";

    /// <summary>The route result card's height with Next shown (it stays under the banner's band at the top), and the band Next takes (button and gap).</summary>
    private const float RouteResultHeight = 900f, RouteNextBand = 120f;

    private static GameObject BuildRoute(Scene scene, GameObject canvas, GameObject hud, InGameUIManager ui)
    {
        var route = new RouteRun
        {
            BoxLength = BusStops.BoxLength,
            starPicture = Pictures.Get("Star"),
            starEmptyPicture = Pictures.Get("StarEmpty"),
        };

        var card = hud.AddChild("routeHud");
        card.AddBehaviour(new Panel { Color = BarBack, CornerRadius = 18f, BlocksPointer = false, Layout = RectLayout.At(new(1f, 0f), new(-30, 160), new(470, 500), new(1f, 0f)) });
        route.routeHud = card;
        // The default width of 430 is the card's 470 less a margin of 20 on both sides. Wrapping
        // is off, so a long text stays on its one 44-high line instead of running into the row
        // below.
        Label Left(GameObject parent, string name, string text, float y, float size, float width = 430f, bool bold = false)
        {
            var label = Text(parent, name, text, RectLayout.At(Vector2.Zero, new(20, y), new(width, 44)), size, bold);
            label.Align = TextAlign.Left;
            label.Wrap = false;
            return label;
        }
        route.comfortText = Left(card, "comfortText", RouteRun.ComfortPrefix + "100%", 12, 34f, bold: true);
        Bar(card, "comfortBarBack", RectLayout.At(Vector2.Zero, new(20, 62), new(430, 26)), new(10, 12, 20, 220), FillMethod.None);
        // Inset by 3 on each side of the 430 by 26 back, which leaves a dark rim. It starts full
        // to agree with the "100%" written above.
        var fill = Bar(card, "comfortFill", RectLayout.At(Vector2.Zero, new(23, 65), new(424, 20)), Busway.Game.Hud.HudColours.Health, FillMethod.Horizontal);
        fill.FillAmount = 1f;
        route.comfortFill = fill;
        route.passengersText = Left(card, "passengersText", RouteRun.PassengersPrefix + "0", 100, 34f, bold: true);
        Left(card, "timetableTitle", "Timetable", 152, 30f, bold: true).Color = InterfaceColours.Accent;
        // All rows are made up front with empty texts, whatever number of stops the level has.
        // Names and times are added in step, so index i in both lists is the same stop.
        for (var i = 0; i < TimetableRows; i++)
        {
            var y = RouteRun.CardTop + RouteRun.RowHeight * i;
            route.timetableNames.Add(Left(card, $"timetableName{i + 1}", "", y, 28f, 230f));
            var time = Text(card, $"timetableTime{i + 1}", "", RectLayout.At(new(1f, 0f), new(-20, y), new(210, 44), new(1f, 0f)), 28f);
            time.Align = TextAlign.Right;
            time.Wrap = false;
            route.timetableTimes.Add(time);
        }

        // Starts at 676, 16 below the card's foot (160 + 500), so a taller card means moving this
        // too. The object's name comes from the handler's name, and renaming the method renames
        // the button.
        var doors = TextButton(hud, ui, nameof(RouteRun.OnDoorsButton), "", RectLayout.At(new(1f, 0f), new(-30, 676), new(470, 90), new(1f, 0f)), route.OnDoorsButton, InterfaceColours.Go);
        route.doorsButton = doors;
        route.doorsCaption = doors.GameObject.GetBehaviourInChildren<Label>();
        if (route.doorsCaption is { } caption) caption.FontSize = 40f;

        // The hint stands under the banner's band, over the road far ahead, clear of the bus.
        var hintBack = hud.AddChild("stopHint", active: false);
        hintBack.AddBehaviour(new Panel { Color = BarBack, CornerRadius = 18f, BlocksPointer = false, Layout = RectLayout.At(new(0.5f, 0f), new(0, 112), new(640, 92), new(0.5f, 0f)) });
        var hint = Text(hintBack, "stopHintText", "", RectLayout.Stretch(Vector2.Zero, Vector2.One, 16, 16, 4, 4), 31f, bold: true, color: InterfaceColours.Accent);
        hint.Wrap = true;
        route.stopHintText = hint;

        // The buttons and the ad offer hang from the card's foot: without Next the card is one
        // band shorter and they sit right under the figures.
        var panel = Modal(canvas, "routeResultPanel", 980, RouteResultHeight, out var result);
        Text(result, "routeResultTitle", "ROUTE COMPLETE", RectLayout.At(new(0.5f, 0f), new(0, 26), new(900, 100), new(0.5f, 0f)), 72f, bold: true, color: InterfaceColours.Accent);
        for (var i = 0; i < 3; i++)
            route.resultStars.Add(Icon(result, $"routeStar{i + 1}", "StarEmpty", RectLayout.At(new(0.5f, 0f), new((i - 1) * 130, 134), new(110, 110), new(0.5f, 0f))));
        // Shared by the calls to Line below, which raise it by one each time: the four figures
        // land at 256, 312, 368 and 424 in call order. The last ends at 480, just above the cash
        // text at 490.
        var line = 0;
        Label Line(string name) => Text(result, name, "", RectLayout.At(new(0.5f, 0f), new(0, 256 + 56 * line++), new(900, 56), new(0.5f, 0f)), 40f);
        route.resultPunctualityText = Line("routePunctualityText");
        route.resultComfortText = Line("routeComfortText");
        route.resultPassengersText = Line("routePassengersText");
        route.resultPenaltyText = Line("routePenaltyText");
        Icon(result, "routeCashIcon", "Coin", RectLayout.At(new(0.5f, 0f), new(-330, 498), new(64, 64), new(0.5f, 0f)));
        route.resultCashText = Text(result, "routeCashText", "", RectLayout.At(new(0.5f, 0f), new(30, 490), new(700, 80), new(0.5f, 0f)), 52f, bold: true, color: InterfaceColours.Accent);
        // Anchored to the foot, with "above" negated because y grows downwards. These places
        // therefore follow the foot when the card's height changes, while the title, stars and
        // figures stay fixed to the top.
        RectLayout FromFoot(float x, float above, float width, float height) => RectLayout.At(new(0.5f, 1f), new(x, -above), new(width, height), new(0.5f, 1f));
        // Reaches 318 above the foot, so on the 900-high card its top is at 582, clear of the cash
        // text that ends at 570. With the 120 band taken off, the row below tops out at 578 and
        // still clears it.
        route.resultNextButton = TextButton(result, ui, "routeNextButton", "NEXT ROUTE", FromFoot(0, 218, 560, 100), ui.OnNextButton, InterfaceColours.Go).GameObject;
        TextButton(result, ui, "routeRestartButton", "PLAY AGAIN", FromFoot(-145, 112, 270, 90), ui.OnRestartButton, InterfaceColours.Quiet);
        TextButton(result, ui, "routeMainMenuButton", "MAIN MENU", FromFoot(145, 112, 270, 90), ui.OnMainMenuButton, InterfaceColours.Quiet);
        // The last three names repeat those given to the buttons above as plain strings, so a
        // rename must be made in both places.
        AddClearedPanelAds(ui, panel, RouteWatchVideoButtonName, FromFoot(0, 20, 560, 76), "routeNextButton", "routeRestartButton", "routeMainMenuButton");
        route.resultCard = result.GetBehaviour<Panel>();
        route.resultNextBand = RouteNextBand;
        route.routeResultPanel = panel;

        scene.Create(RouteRunName).AddBehaviour(route);
        return panel;
    }
}
