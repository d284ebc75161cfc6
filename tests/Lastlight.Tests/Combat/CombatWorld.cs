/*
 * Sets up a device runtime for combat tests, with recorders in place of dialogs, notifications and
 * log output. The constructor enters the runtime and Dispose leaves it, so a test keeps the object
 * in a using declaration for as long as it touches game code. Survivors come from the instance,
 * while Grant, Weapon and Companion are static and work on what they are given. The recorders only
 * store what reaches them, and tests read their lists afterwards.
 */
using Lastlight.Cards;
using Lastlight.Combat;
using Lastlight.Core;
using Lastlight.Platform.Runtime;
using Microsoft.Extensions.Logging;

namespace Lastlight.Tests.Combat;

/// <summary>
/// One device with survivors and weapons made directly (no network): enough for the rules that
/// run on one device. Dialogs, announcements and log lines are recorded.
/// </summary>
internal sealed class CombatWorld : IDisposable
{
    public readonly DeviceRuntime Runtime;
    public readonly LogRecorder Logs = new();
    public readonly DialogRecorder Dialogs = new();
    public readonly NotificationRecorder Announced;
    private readonly IDisposable scope;

    public CombatWorld()
    {
        Runtime = new DeviceRuntime("combat", new VirtualClock(), Logs);
        // Must come before the notification recorder is created, because that registers through
        // the static NotificationCenter, which is given no runtime.
        scope = Runtime.Enter();
        Runtime.Set<IDialogService>(Dialogs);
        Announced = new NotificationRecorder();
    }

    public void Dispose() => scope.Dispose();

    /// <summary>A game object on this device holding the given survivors in play order.</summary>
    public Game Game(params Survivor[] survivors)
    {
        var game = new Game();
        game.survivors.AddRange(survivors);
        Runtime.Set(game);
        return game;
    }

    /// <summary>A survivor whose four tables hold copies of the given templates (blue not learned yet).</summary>
    public Survivor Survivor(Skill[]? blue = null, Skill[]? yellow = null, Skill[]? orange = null, Skill[]? red = null,
        int dangerLevel = 0, int ultraredLevel = 0)
    {
        var s = Runtime.Add(new Survivor(new SurvivorDefinition { id = (SurvivorId)1, survivorName = "Tester" }));
        s.skillsDanger0 = blue ?? [];
        s.skillsDanger1 = yellow ?? [];
        s.skillsDanger2 = orange ?? [];
        s.skillsDanger3 = red ?? [];
        // Runs after the four tables are assigned, since it works on them. A table left out is
        // empty, not null.
        s.InitSkills();
        s.dangerLevel = dangerLevel;
        s.ultraredLevel = ultraredLevel;
        return s;
    }

    /// <summary>Learns a template the way equipment does: a local copy, applied.</summary>
    public static T Grant<T>(Survivor s, T template, EquipCard? from = null) where T : Skill
    {
        var copy = (T)s.LearnSkill(template);
        // Set before Apply so that the skill already knows its granting card when it takes effect;
        // null marks a skill of the survivor's own. Callers must use the returned copy, as the
        // template gets neither the card nor the effect.
        copy.equip = from;
        copy.Apply(s);
        return copy;
    }

    public static WeaponCard Weapon(CardId id, CombatType type, int dice = 1, int toHit = 4, int damage = 1, bool dual = false) =>
        new() { id = id, title = id.ToString(), combatType = type, dice = dice, toHit = toHit, damage = damage, dual = dual };

    public static CompanionCard Companion(CardId id, bool canAttack = true) =>
        new() { id = id, title = id.ToString(), combatType = CombatType.MELEE, canAttack = canAttack, dice = 1, toHit = 4, damage = 1 };
}

/// <summary>
/// The clicked callback is never invoked, so a dialog stays unanswered and whatever depends on the
/// choice does not run.
/// </summary>
internal sealed class DialogRecorder : IDialogService
{
    public readonly List<(string text, string center, string right, string left)> Shown = new();

    public void ShowDialogBox(string text, string centerButtonText, string rightButtonText, string leftButtonText,
        EquipCard? card, Action<DialogChoice> clicked) => Shown.Add((text, centerButtonText, rightButtonText, leftButtonText));
}

internal sealed class NotificationRecorder : IEventListener
{
    public readonly List<(Notification n, object? data)> Seen = new();

    public NotificationRecorder()
    {
        // Registers for just these two kinds, so a test that counts another kind has to register
        // it first.
        NotificationCenter.RegisterListener(this, Notification.SURVIVOR_SKILLS_UPDATED);
        NotificationCenter.RegisterListener(this, Notification.SURVIVOR_STARTED_ATTACK);
    }

    public void Notify(Notification n, object? data) => Seen.Add((n, data));

    public int Count(Notification n) => Seen.Count(x => x.n == n);
    /// <summary>
    /// With no match the default tuple is returned, so null can mean either that nothing was
    /// announced or that it was announced without data. Count tells them apart.
    /// </summary>
    public object? Last(Notification n) => Seen.LastOrDefault(x => x.n == n).data;
}

internal sealed class LogRecorder : ILoggerFactory
{
    public readonly List<(LogLevel level, string category, string text)> Lines = new();

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);
    public void AddProvider(ILoggerProvider provider) { }
    public void Dispose() { }

    /// <summary>
    /// Compares the whole formatted text and the level, not a part of the text, and ignores the
    /// category.
    /// </summary>
    public bool Has(LogLevel level, string text) => Lines.Any(l => l.level == level && l.text == text);

    private sealed class Logger(LogRecorder owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        /// <summary>
        /// Every level is on, so debug lines are recorded as well.
        /// </summary>
        public bool IsEnabled(LogLevel logLevel) => true;
        /// <summary>
        /// Formats at once and keeps only the text. The exception goes to the formatter and is not
        /// stored.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
            => owner.Lines.Add((logLevel, category, formatter(state, exception)));
    }
}
