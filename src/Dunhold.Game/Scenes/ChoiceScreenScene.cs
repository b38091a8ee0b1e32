using System.Numerics;
using Dunhold.Game.Menus;
using Dunhold.Platform.Audio;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Scenes;

namespace Dunhold.Game.Scenes;

/// <summary>One choice card of a setup screen and the operation of <typeparamref name="TScreen"/> its press runs.</summary>
/// <param name="Name">The card's button name (the one scripts and tests press).</param>
/// <param name="Position">Where the card stands, from the middle of the screen.</param>
/// <param name="MarkName">The name of the card's selection mark.</param>
internal sealed record ChoiceCard<TScreen>(string Name, string Title, string Body, Vector2 Position, string MarkName, Func<TScreen, Action> Press)
{
    /// <summary>A pictogram drawn at the card's top.</summary>
    public Action<SceneObject>? Picture { get; init; }

    /// <summary>A short red line under the title.</summary>
    public string? Roster { get; init; }
}

/// <summary>What makes one setup screen its own: the view behind it, its texts, its cards and its manager.</summary>
internal sealed class ChoiceScreenPlan<TScreen> where TScreen : ChoiceScreen
{
    /// <summary>The night backdrop's heading and the phase of its drift.</summary>
    public required float BackdropHeading { get; init; }
    public required float BackdropPhase { get; init; }

    /// <summary>The heading's small line and its title.</summary>
    public required string Kicker { get; init; }
    public required string Title { get; init; }

    public required Vector2 CardSize { get; init; }

    /// <summary>The row of choices, left to right; the first is the default and is shown marked.</summary>
    public required IReadOnlyList<ChoiceCard<TScreen>> Cards { get; init; }

    /// <summary>The label of the "Home" button.</summary>
    public required string HomeLabel { get; init; }

    /// <summary>The name of the object that carries the manager.</summary>
    public required string ManagerName { get; init; }

    /// <summary>Makes the manager with the cards' marks (in the cards' order) in its mark fields.</summary>
    public required Func<IReadOnlyList<SceneObject>, TScreen> Manager { get; init; }
}

/// <summary>
/// The two setup screens' one layout: the compound at night under a dark wash, the heading at the
/// top, the row of choice cards with their marks, "Home" and "Next" at the foot, the fade panel, and
/// the object carrying the manager with its click source, bound to the cards and the two buttons.
/// </summary>
internal static class ChoiceScreenScene
{
    public static TScreen Build<TScreen>(Engine engine, ChoiceScreenPlan<TScreen> plan) where TScreen : ChoiceScreen
    {
        NightBackdrop.Build(engine, heading: plan.BackdropHeading, phase: plan.BackdropPhase);

        var canvas = MenuKit.Canvas(engine);
        MenuKit.FullShade(canvas, 120);
        MenuKit.Heading(canvas, plan.Kicker, plan.Title, MenuKit.TopCenter, new Vector2(0, 90));

        var cards = plan.Cards.Select((card, i) => MenuKit.ChoiceCard(canvas, card.Name, card.Title, card.Body,
            MenuKit.Middle, card.Position, plan.CardSize, card.MarkName, marked: i == 0, picture: card.Picture, roster: card.Roster)).ToList();

        var (home, next) = MenuKit.HomeAndNext(canvas, plan.HomeLabel);
        var fade = MenuKit.FadePanel(engine);

        var managers = engine.Create(plan.ManagerName);
        var click = managers.AddComponent(new AudioSource { Volume = 0.8f });
        var manager = plan.Manager(cards.Select(c => c.Mark).ToList());
        manager.clic = click;
        manager.clics = MenuKit.Clicks();
        manager.FadePanel = fade;
        managers.AddComponent(manager);

        for (var i = 0; i < cards.Count; i++) cards[i].Button.OnClick(plan.Cards[i].Press(manager));
        next.OnClick(manager.Next);
        home.OnClick(manager.Home);
        return manager;
    }
}
