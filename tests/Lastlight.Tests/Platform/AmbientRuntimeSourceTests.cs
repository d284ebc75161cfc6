using System.Text.RegularExpressions;

namespace Lastlight.Tests.Platform;

/// <summary>
/// Only the static entry points of the design reach for the device in scope (DeviceRuntime.Current):
/// everything else uses the runtime it holds (a scene object's, a component's tree, a layer's) or
/// goes through one of those entry points. A new reach elsewhere is the quiet cross-device fault
/// this guards against: code that acts on whichever device happens to be current instead of its own.
/// </summary>
public class AmbientRuntimeSourceTests
{
    private const string Singleton = "a per-device singleton of the design or the platform: it resolves the device in scope by definition";
    private const string StaticCall = "a static call the design names (helper, factory or announcement): it has no object of its own to hold a device";
    private const string Flow = "a menu flow, started by a static call from a screen of the device in scope";
    private const string NoDevice = "serves objects that may be in no scene (a bare card, a free tween): the device in scope is theirs";

    /// <summary>Type.Member (type as the file is named, before its first dot) -> why it may resolve the current device.</summary>
    private static readonly Dictionary<string, string> EntryPoints = new(StringComparer.Ordinal)
    {
        ["UiRoot.Current"] = Singleton,
        ["Game.instance"] = Singleton,
        ["Device.instance"] = Singleton,
        ["NotificationCenter.instance"] = Singleton,
        ["NotificationCenter.listeners"] = Singleton,
        ["Trade.current"] = Singleton,
        ["NavController.instance"] = Singleton,
        ["NavController.Flags"] = Singleton,
        ["ExpansionCatalog.instance"] = Singleton,
        ["NetworkManager.instance"] = Singleton,
        ["Reconnector.instance"] = Singleton,
        ["AppScene.instance"] = Singleton,
        ["LastlightDevice.instance"] = Singleton,
        ["SoundManager.instance"] = Singleton,
        ["Pictures.Current"] = Singleton,
        ["KitSkin.Current"] = Singleton,
        ["KitSkin.Load"] = Singleton,
        ["KitPictures.Current"] = Singleton,
        ["KitPictures.Use"] = Singleton,
        ["SkillTemplates.Current"] = Singleton,
        ["CardInteraction.Current"] = Singleton,
        ["Options.Current"] = Singleton,
        ["GameSaveFile.Current"] = Singleton,
        ["Widgets.ButtonSprite"] = Singleton,

        ["NotificationCenter.NetAnnounce"] = StaticCall,
        ["NotificationCenter.Clear"] = StaticCall,
        ["ViewIdEx.GetComponent"] = StaticCall,
        ["NetworkSerializationHelpers.ToPeer"] = StaticCall,
        ["DialogBox.Instantiate"] = StaticCall,
        ["AnalyticsManager.CustomEvent"] = StaticCall,
        ["Player.InstantiatePlayer"] = StaticCall,
        ["Survivor.InstantiateByID"] = StaticCall,
        ["Trade.Create"] = StaticCall,
        ["EquipDeck.Initialize"] = StaticCall,
        ["EquipDeck.CreateCard"] = StaticCall,
        ["ZombieDeck.Initialize"] = StaticCall,
        ["ZombieDeck.AddExpansion"] = StaticCall,
        ["Deck.CatalogToBuild"] = StaticCall,
        // the log of the decks' static factories, which write to it before a deck exists
        ["EquipDeck.Log"] = StaticCall,
        ["ZombieDeck.Log"] = StaticCall,

        ["HostFlow.NewGame"] = Flow,
        ["HostFlow.Resume"] = Flow,
        ["HostFlow.SaveExists"] = Flow,
        ["HostFlow.DeleteSave"] = Flow,
        ["HostFlow.Quit"] = Flow,
        ["HostFlow.Fail"] = Flow,
        ["ClientFlow.Join"] = Flow,

        ["CardView.For"] = NoDevice,
        ["SimpleTween.Start"] = NoDevice,
    };

    [Fact]
    public void OnlyTheEntryPointsReachForTheDeviceInScope()
    {
        var reaches = AmbientReachScanner.Scan(SourceFolder()).ToList();
        // the entry points themselves are found: a scan of the wrong folder cannot pass by finding nothing
        Assert.Contains(reaches, r => r.Key == "Game.instance");
        var strays = reaches.Where(r => !EntryPoints.ContainsKey(r.Key)).ToList();
        Assert.True(strays.Count == 0,
            "These reach for DeviceRuntime.Current outside the entry points. Use the runtime the object holds " +
            "(SceneObject.Runtime, Component.Runtime, a layer's UiRoot.Runtime) or an entry point such as Game.instance; " +
            "a new static entry point of the design goes in the list of this test with its reason:\n  " +
            string.Join("\n  ", strays.Select(r => $"{r.Key} at {r.File}:{r.Line}")));
    }

    public static TheoryData<string, string?> Snippets => new()
    {
        { "    public static Game? instance => DeviceRuntime.Current.Get<Game>();", "instance" },
        { "    public void Start()\n    {\n        var s = DeviceRuntime.Current.Scheduler;\n    }", "Start" },
        // an accessor is part of its property
        { "    public static Nav? instance\n    {\n        get => x;\n        private set => Lastlight.Platform.Runtime.DeviceRuntime.Current.Set(value);\n    }", "instance" },
        { "    private static T Mine<T>(T obj) where T : ReplicatedObject =>\n        DeviceRuntime.Current.Network.Find(obj.ViewId) as T;", "Mine" },
        { "    private bool Here => DeviceRuntime.CurrentOrNull == _runtime;", "Here" },
        // mentions in comments, a runtime's own members and other names are no reach
        { "    // DeviceRuntime.Current is not used here\n    public void A() { }", null },
        { "    public bool B => runtime.IsCurrent && DeviceRuntime.CurrentScope == null;", null },
    };

    [Theory]
    [MemberData(nameof(Snippets))]
    public void TheScanFindsEachReachAndNamesTheMemberItIsIn(string body, string? member)
    {
        var found = AmbientReachScanner.ScanText("Thing.Role.cs", "namespace X;\npublic partial class Thing\n{\n" + body + "\n}\n").ToList();
        if (member is null) Assert.Empty(found);
        else Assert.Equal("Thing." + member, Assert.Single(found).Key);
    }

    [Theory]
    [InlineData("using static Lastlight.Platform.Runtime.DeviceRuntime;")]
    [InlineData("using Rt = Lastlight.Platform.Runtime.DeviceRuntime;")]
    public void ADeviceRuntimeImportedUnderAnotherNameIsAReachOfItsOwn(string import)
    {
        var found = AmbientReachScanner.ScanText("Thing.cs", import + "\nnamespace X;\npublic class Thing\n{\n    public void A() => Rt.Current.Step();\n}\n").ToList();
        Assert.Equal("Thing.(using)", Assert.Single(found).Key);
    }

    private static string SourceFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Lastlight.sln"))) return Path.Combine(dir.FullName, "src");
        throw new InvalidOperationException("Lastlight.sln not found above " + AppContext.BaseDirectory);
    }
}

/// <summary>Finds the places in C# sources that read DeviceRuntime.Current or CurrentOrNull, by type and member.</summary>
internal static class AmbientReachScanner
{
    public sealed record Reach(string Key, string File, int Line);

    private static readonly Regex Ambient = new(@"\bDeviceRuntime\s*\.\s*(Current|CurrentOrNull)\b(?!\w)", RegexOptions.Compiled);
    private static readonly Regex Member = new(
        @"^(?: {4}| {8})(?:(?:public|private|protected|internal|static|override|virtual|sealed|abstract|new|readonly|partial|async|unsafe|required|extern)\s+)+[\w<>\[\]?,.() ]*?\b(\w+)\s*(?:<[^>]*>)?\s*(?:\(|=>|\{|$)",
        RegexOptions.Compiled);
    // a static import or an alias would read Current under another name, out of the scan's sight
    private static readonly Regex Renamed = new(@"^\s*using\s+(?:static\s+[\w.]*\bDeviceRuntime|\w+\s*=\s*[\w.]*\bDeviceRuntime)\s*;", RegexOptions.Compiled);
    private static readonly HashSet<string> Accessors = ["get", "set", "init", "add", "remove"];

    public static IEnumerable<Reach> Scan(string folder)
    {
        foreach (var file in Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(folder, file).Replace('\\', '/');
            if (rel.Contains("/obj/") || rel.Contains("/bin/")) continue;
            // the runtime itself defines the ambient scope
            if (rel.EndsWith("runtime/DeviceRuntime.cs", StringComparison.Ordinal)) continue;
            foreach (var r in ScanText(rel, File.ReadAllText(file))) yield return r;
        }
    }

    public static IEnumerable<Reach> ScanText(string file, string text)
    {
        var type = Path.GetFileName(file).Split('.')[0];
        var lines = text.Split('\n');
        string? member = null;
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            var m = Member.Match(line);
            if (m.Success && !Accessors.Contains(m.Groups[1].Value)) member = m.Groups[1].Value;
            var code = StripComment(line);
            if (Renamed.IsMatch(code)) yield return new Reach($"{type}.(using)", file, i + 1);
            else if (Ambient.IsMatch(code)) yield return new Reach($"{type}.{member}", file, i + 1);
        }
    }

    private static string StripComment(string line)
    {
        var at = line.IndexOf("//", StringComparison.Ordinal);
        return at < 0 ? line : line[..at];
    }
}
