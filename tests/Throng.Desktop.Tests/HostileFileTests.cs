/*
 * Feeds a table of cases through one theory. For the case named, the test builds a fresh folder
 * with a victim file, copies the shipped content if asked, plants the hostile entry and takes a
 * snapshot of what lies outside the data folder. It then runs the program and checks the exit
 * code, the output, the victim, the snapshot and, where the case asks for it, the saved progress.
 * The order matters: plants link to the victim or edit the copied content, and the snapshot has to
 * include what was planted, so that only the run's own changes show.
 */
using System.Runtime.InteropServices;
using System.Text.Json;
using System.Text.RegularExpressions;
using Throng.Desktop.Hosting;

namespace Throng.Desktop.Tests;

/// <summary>
/// Hostile files and absurd numbers, each planted in a fresh folder and met by the real program from
/// the command line. Every case must end within seconds with its exit code and a message naming the
/// file (and the JSON path where there is one), write nothing outside the data folder (a file of the
/// user's beside it stays byte for byte), and keep the progress a run saves.
/// </summary>
public sealed class HostileFileTests
{
    /// <summary>
    /// Links planted in the cases point at the file holding this text, so a write that goes through
    /// one of them changes it and fails the test.
    /// </summary>
    private const string VictimText = "the user's own file, which the game must never touch\n";

    /// <summary>The folders of one case: data/ (the data folder), content/ (a copy of the shipped content when asked for), outside/victim.txt.</summary>
    public sealed class Fixture(string root)
    {
        public string Root { get; } = root;
        /// <summary>
        /// Nothing here creates this folder: a case that plants something in it makes it first, and
        /// otherwise it is left to the program.
        /// </summary>
        public string Data => Path.Combine(Root, "data");
        public string Content => Path.Combine(Root, "content");
        public string Victim => Path.Combine(Root, "outside", "victim.txt");
        /// <summary>
        /// The relative path must not begin with a slash, since Path.Combine would then drop Root
        /// and return it alone.
        /// </summary>
        public string At(string relative) => Path.Combine(Root, relative);

        public void Write(string relative, string text)
        {
            // Makes the parent folders as needed. An existing file is replaced, which lets a case
            // put its own Level01 in place of the shipped one.
            Directory.CreateDirectory(Path.GetDirectoryName(At(relative))!);
            File.WriteAllText(At(relative), text);
        }
    }

    /// <param name="Plant">Puts the hostile file in place.</param>
    /// <param name="Args">The command line (the data folder is added when the case does not name one).</param>
    /// <param name="Expected">A pattern one line of the output (standard output and error) must match.</param>
    /// <param name="SavedLevel">When set, the progress the run must leave in data/save.json.</param>
    public sealed record Case(string Name, bool CopyContent, Action<Fixture> Plant, Func<Fixture, string[]> Args, int ExitCode, string Expected, int? SavedLevel = null, Action<Fixture, string>? Also = null);

    /// <summary>
    /// A fresh save starts at level count 1 and each win adds one, so two wins leave 3, the
    /// SavedLevel of the cases that use these arguments and check the save.
    /// </summary>
    private static readonly string[] TwoLevels = ["--headless", "--autoplay", "--levels", "2"];

    /// <summary>
    /// With two dollar signs, single braces are plain JSON and only the doubled ones are filled in.
    /// The objects land in the top array, which is why the expected paths begin with $.objects[0].
    /// </summary>
    private static string Scene(string objects) => $$"""{ "objects": [ {{objects}} ] }""";

    /// <summary>
    /// The exit codes follow how the file is met. Bad content gives 1 from --check-content and from
    /// the autoplay that cannot play its level, but a plain run just logs the error and ends with
    /// 0. A bad save, log or analytics file also gives 0, while a script or output file that cannot
    /// be used gives 2. The oversized files pass their limits by construction: 5 &lt;&lt; 20
    /// letters plus 16 characters of JSON is 5,242,896 bytes, and 233,017 script lines of 9 bytes
    /// are 2,097,153.
    /// </summary>
    private static readonly Case[] Cases =
    [
        // ---- content: absurd numbers (the check; the loader reads with the same rules) ----
        new("fighter count", true,
            f => f.Write("content/Scenes/Hostile.scene.json", Scene("""{ "template": "Prefabs/PlayerCrowd", "override": { "PlayerHandler": { "initialPlayerCount": 2147483647 } } }""")),
            f => ["--check-content", "--content", f.Content], 1,
            @"^content/Scenes/Hostile\.scene\.json: \$\.objects\[0\]\.override\.PlayerHandler\.initialPlayerCount: expected a whole number from 0 to 10000, got 2147483647$"),
        new("fighter count, loaded as a level", true,
            f => f.Write("content/Scenes/Level01.scene.json", Scene("""{ "template": "Prefabs/PlayerCrowd", "override": { "PlayerHandler": { "initialPlayerCount": 100000 } } }""")),
            f => ["--headless", "--content", f.Content, "--level", "Level01", "--frames", "240"], 0,
            @"^error: content/Scenes/Level01\.scene\.json: \$\.objects\[0\]\.override\.PlayerHandler\.initialPlayerCount: expected a whole number from 0 to 10000, got 100000$"),
        new("enemy group at 1e20", true,
            f => f.Write("content/Scenes/Hostile.scene.json", Scene("""{ "template": "Prefabs/EnemyCrowd", "position": [0, 0, 1e20] }""")),
            f => ["--check-content", "--content", f.Content], 1,
            @"^content/Scenes/Hostile\.scene\.json: \$\.objects\[0\]\.position: expected coordinates within 10000 of 0 on each axis \(the size of a world\), got \[0, 0, 1E\+20\]$"),
        new("enemy group at 1e20, played by the autoplay", true,
            f => f.Write("content/Scenes/Level01.scene.json", File.ReadAllText(f.At("content/Scenes/Level01.scene.json")).Replace("\"position\": [0, 0, 14]", "\"position\": [0, 0, 1e20]")),
            f => ["--headless", "--autoplay", "--levels", "1", "--content", f.Content], 1,
            @"^error: content/Scenes/Level01\.scene\.json: \$\.objects\[0\]\.children\[5\]\.children\[0\]\.position: expected coordinates within 10000"),
        new("formation table size", true,
            f => f.Write("content/Scenes/Hostile.scene.json", Scene("""{ "name": "P", "components": [ { "type": "PositionHandler", "maxCap": 2147483647 } ] }""")),
            f => ["--check-content", "--content", f.Content], 1,
            @"^content/Scenes/Hostile\.scene\.json: \$\.objects\[0\]\.components\[0\]\.maxCap: expected a whole number from 0 to 10000"),
        new("99,000 components on one object", true,
            f => f.Write("content/Scenes/Hostile.scene.json", Scene($$"""{ "name": "Heavy", "components": [ {{string.Join(", ", Enumerable.Repeat("""{ "type": "BoxCollider" }""", 99_000))}} ] }""")),
            f => ["--check-content", "--content", f.Content], 1,
            @"^content/Scenes/Hostile\.scene\.json: \$\.objects\[0\]\.components: an object holds at most 256 components, this one 99000$"),
        new("physics layer 99", true,
            f => f.Write("content/Settings/Hostile.asset.json", """{ "type": "PhysicsSettings", "layers": [ { "index": 99, "name": "Far" } ] }"""),
            f => ["--check-content", "--content", f.Content], 1,
            @"^content/Settings/Hostile\.asset\.json: \$\.layers\[0\]\.index: expected a whole number from 0 to 31, got 99$"),
        new("physics layer index given twice", true,
            f => f.Write("content/Settings/Hostile.asset.json", """{ "type": "PhysicsSettings", "layers": [ { "index": 8, "name": "A" }, { "index": 8, "name": "B" } ] }"""),
            f => ["--check-content", "--content", f.Content], 1,
            @"^content/Settings/Hostile\.asset\.json: \$\.layers\[1\]\.index: layer index 8 is given twice"),
        new("clip event naming a lifecycle step", true,
            f => f.Write("content/Animation/Hostile.asset.json", """
                { "type": "AnimationControllerAsset", "states": [ { "name": "Idle", "length": 1, "loop": true, "events": [ { "time": 0.5, "method": "OnDisable" } ] } ] }
                """),
            f => ["--check-content", "--content", f.Content], 1,
            @"^content/Animation/Hostile\.asset\.json: \$\.states\[0\]\.events\[0\]\.method: ""OnDisable"" is a lifecycle step"),

        // ---- content: files that are not regular files ----
        new("named pipe that nothing uses", true,
            f => MakePipe(f.At("content/Resources/Unused.template.json")),
            f => ["--check-content", "--content", f.Content], 1,
            @"^content/Resources/Unused\.template\.json: the file is a named pipe, not a regular file$"),
        new("named pipe as a scene", true,
            f => MakePipe(f.At("content/Scenes/Pipe.scene.json")),
            f => ["--check-content", "--content", f.Content], 1,
            @"^content/Scenes/Pipe\.scene\.json: the file is a named pipe, not a regular file$"),
        new("link to /dev/zero as an asset", true,
            f => File.CreateSymbolicLink(f.At("content/Settings/Zero.asset.json"), "/dev/zero"),
            f => ["--check-content", "--content", f.Content], 1,
            @"^content/Settings/Zero\.asset\.json: "),

        // ---- the save ----
        new("save.json links to /dev/zero", false,
            f => { Directory.CreateDirectory(f.Data); File.CreateSymbolicLink(f.At("data/save.json"), "/dev/zero"); },
            f => TwoLevels, 0,
            @"^warning: Save file .*/data/save\.json is damaged \(it cannot be read: it is a link to a character device, not a regular file\); kept as save\.json\.damaged-",
            SavedLevel: 3),
        new("save.json links to /dev/urandom", false,
            f => { Directory.CreateDirectory(f.Data); File.CreateSymbolicLink(f.At("data/save.json"), "/dev/urandom"); },
            f => ["--headless", "--frames", "30"], 0,
            @"^warning: Save file .*/data/save\.json is damaged \(it cannot be read: it is a link to a character device"),
        new("save.json is a named pipe", false,
            f => MakePipe(f.At("data/save.json")),
            f => TwoLevels, 0,
            @"^warning: Save file .*/data/save\.json is damaged \(it cannot be read: it is a named pipe, not a regular file\); kept as save\.json\.damaged-",
            SavedLevel: 3),
        new("save.json of 5 MB", false,
            f => f.Write("data/save.json", "{\"Progress\": \"" + new string('x', 5 << 20) + "\"}"),
            f => ["--headless", "--frames", "30"], 0,
            @"^warning: Save file .*/data/save\.json is damaged \(it cannot be read: it is larger than 4 MB\); kept as save\.json\.damaged-",
            Also: (f, _) => Assert.Single(Directory.GetFiles(f.Data, "save.json.damaged-*"), p => new FileInfo(p).Length > 5 << 20)),
        new("link planted at save.json.tmp", false,
            f => { Directory.CreateDirectory(f.Data); File.CreateSymbolicLink(f.At("data/save.json.tmp"), f.Victim); },
            f => TwoLevels, 0, @"^autoplay: 2 levels played, 2 won", SavedLevel: 3),
        new("folder at save.json.tmp", false,
            f => Directory.CreateDirectory(f.At("data/save.json.tmp/inside")),
            f => TwoLevels, 0, @"^autoplay: 2 levels played, 2 won", SavedLevel: 3,
            Also: (f, _) => Assert.True(Directory.Exists(f.At("data/save.json.tmp/inside")))),
        new("saves fail for the whole run", false,
            f => { f.Write("blocked", "a file where the data folder's parent should be\n"); f.Write("script.txt", "600 report\n"); },
            f => [.. TwoLevels, "--save-dir", f.At("blocked/data"), "--script", f.At("script.txt")], 0,
            @"^report: \{.*""saveProblem"":\s*"".+""\}$",
            Also: (_, output) => Assert.Single(Regex.Matches(output, "saveProblem"))),

        // ---- logs and analytics ----
        new("link planted at analytics/game-analytics.jsonl", false,
            f => { Directory.CreateDirectory(f.At("data/analytics")); File.CreateSymbolicLink(f.At("data/analytics/game-analytics.jsonl"), f.Victim); },
            f => TwoLevels, 0,
            @"^warning: Analytics events are no longer written to .*/data/analytics/game-analytics\.jsonl: .* is a link, not a regular file; it is not written through$",
            SavedLevel: 3),
        new("link planted at analytics/app-events.jsonl", false,
            f => { Directory.CreateDirectory(f.At("data/analytics")); File.CreateSymbolicLink(f.At("data/analytics/app-events.jsonl"), f.Victim); },
            f => ["--headless", "--frames", "120"], 0,
            @"^warning: Analytics events are no longer written to .*/data/analytics/app-events\.jsonl: .* is a link"),
        new("link planted at the analytics folder", false,
            f => { Directory.CreateDirectory(f.Data); Directory.CreateSymbolicLink(f.At("data/analytics"), Path.GetDirectoryName(f.Victim)!); },
            f => ["--headless", "--frames", "120"], 0,
            @"^warning: Analytics events are no longer written to .*/data/analytics/app-events\.jsonl: .*/data/analytics is a link, not a folder"),
        new("named pipe at analytics/game-analytics.jsonl", false,
            f => MakePipe(f.At("data/analytics/game-analytics.jsonl")),
            f => TwoLevels, 0,
            @"^warning: Analytics events are no longer written to .*/data/analytics/game-analytics\.jsonl: .* is a named pipe", SavedLevel: 3),
        new("dangling link planted at throng.log", false,
            f => { Directory.CreateDirectory(f.Data); File.CreateSymbolicLink(f.At("data/throng.log"), f.At("outside/new-file.txt")); },
            f => ["--headless", "--frames", "30"], 0, @"^Throng: seed 1, data folder ",
            Also: (f, _) => Assert.False(File.Exists(f.At("outside/new-file.txt")))),
        new("link planted at throng.log", false,
            f => { Directory.CreateDirectory(f.Data); File.CreateSymbolicLink(f.At("data/throng.log"), f.Victim); },
            f => ["--headless", "--frames", "30"], 0, @"^Throng: seed 1, data folder "),

        // ---- the schema writer: it writes what the readers would read, regular files only ----
        new("named pipe at the schema's name", false,
            f => MakePipe(f.At("schema/template.schema.json")),
            f => ["--write-schema", f.At("schema")], 2,
            @"--write-schema: cannot write to .*/schema: .*/schema/template\.schema\.json is a named pipe, not a regular file; it is not written$"),
        new("link planted at the schema's name", false,
            f =>
            {
                // The folder has to exist first, because creating a link does not create its
                // parents.
                Directory.CreateDirectory(f.At("schema"));
                // The link leads to the victim, so a schema written through it would show both in
                // the victim's text and in the snapshot.
                File.CreateSymbolicLink(f.At("schema/scene.schema.json"), f.Victim);
            },
            f => ["--write-schema", f.At("schema")], 2,
            @"/schema/scene\.schema\.json is a link, not a regular file; it is not written$"),
        new("named pipe at the --audio-out file", false, f => MakePipe(f.At("mix.wav")),
            f => ["--headless", "--frames", "30", "--audio-out", f.At("mix.wav")], 2,
            @"--audio-out: cannot write .*/mix\.wav: .*/mix\.wav is a named pipe, not a regular file; it is not written$"),

        // ---- scripts ----
        new("script is /dev/zero", false, _ => { }, f => ["--headless", "--script", "/dev/zero"], 2,
            @"/dev/zero: cannot read the script: it is a character device, not a regular file$"),
        new("script is a named pipe", false, f => MakePipe(f.At("script.txt")), f => ["--headless", "--script", f.At("script.txt")], 2,
            @"/script\.txt: cannot read the script: it is a named pipe, not a regular file$"),
        new("script of 2 MB", false, f => f.Write("script.txt", string.Concat(Enumerable.Repeat("1 report\n", (2 << 20) / 9 + 1))),
            f => ["--headless", "--script", f.At("script.txt")], 2, @"/script\.txt: cannot read the script: it is larger than 1 MB$"),
        new("press A,B", false, f => f.Write("script.txt", "# a flags parse would read this as C\n5 press A,B\n"),
            f => ["--headless", "--script", f.At("script.txt")], 2, @"/script\.txt:2: unknown key 'A,B'"),
        new("hold LeftShift,S", false, f => f.Write("script.txt", "5 hold LeftShift,S\n"),
            f => ["--headless", "--script", f.At("script.txt")], 2, @"/script\.txt:1: unknown key 'LeftShift,S'"),
    ];

    /// <summary>
    /// Only the names go to xUnit: strings can be serialized, so each case can be listed and run by
    /// itself, which the delegates in a Case would prevent.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Select(c => c.Name));

    /// <summary>
    /// The checks in the body hold for each case alike; what a single case needs beyond them
    /// belongs in its Also.
    /// </summary>
    [Theory]
    [MemberData(nameof(CaseNames))]
    public void HostileFile_EndsWithinSeconds_NamesTheFile_AndTouchesNothingElse(string name)
    {
        // On other systems the early return counts as a pass, not as a skip.
        if (!OperatingSystem.IsLinux()) return; // pipes, devices and links as this system has them
        // Single throws when two entries share a name, so names in Cases must be unique.
        var c = Cases.Single(x => x.Name == name);
        using var temp = new TempFolder();
        var f = new Fixture(temp.Path);
        // Made before the plant, so that links have a real target. The dangling link of the log
        // case points into this folder too, at a name that must still not exist after the run.
        Directory.CreateDirectory(Path.GetDirectoryName(f.Victim)!);
        File.WriteAllText(f.Victim, VictimText);
        // Copied before the plant, because one case reads the shipped Level01 and changes a
        // position in it; the other way round it would find no file.
        if (c.CopyContent) ShippedContent.CopyTo(f.Content);
        c.Plant(f);
        // Taken after the plant, so the hostile entries are part of it and the run must leave
        // those outside the data folder as they are.
        var before = Snapshot(f);

        var args = c.Args(f).ToList();
        // A case that names its own data folder keeps it, such as the one whose folder would lie
        // below a regular file so that saving cannot work. For that case f.Data need not exist
        // afterwards.
        if (!args.Contains("--save-dir")) args.AddRange(["--save-dir", f.Data]);
        // Opening a pipe with nobody at the other end, or reading /dev/zero to its end, would
        // never return; the time limit is there for a program that does so.
        var result = ProgramProcess.Run(args, timeoutSeconds: 60);
        // The two streams are joined with standard output first, whatever order the lines were
        // printed in, so a pattern can match one line but not the order between the streams.
        string output = result.Output + result.Error;

        // Assert.True is used for its message: a failure then shows all that the program printed,
        // not just two numbers.
        Assert.True(c.ExitCode == result.ExitCode, $"exit code {result.ExitCode}, expected {c.ExitCode}\n{output}");
        // Multiline makes ^ and $ match at line ends, so a pattern is tied to one line and not to
        // the whole output.
        Assert.True(Regex.IsMatch(output, c.Expected, RegexOptions.Multiline), $"no line matches {c.Expected}\n{output}");
        // The .NET runtime prints these words when an exception escapes, so a crash fails here
        // even if the expected line was printed before it.
        Assert.DoesNotContain("Unhandled exception", output);
        // Compared by content, because the snapshot knows only size and time.
        Assert.Equal(VictimText, File.ReadAllText(f.Victim));
        Assert.Equal(before, Snapshot(f));
        // The hyphen in the pattern matters: it finds temporary files the run left behind, but not
        // the plain save.json.tmp that two cases plant themselves. The folder is tested first
        // because a run that saves elsewhere may never create it.
        if (Directory.Exists(f.Data))
            Assert.Empty(Directory.GetFileSystemEntries(f.Data, "save.json.tmp-*"));
        // Null skips the check. Where the plant was save.json itself, reading it here also shows
        // that a readable file has taken the place of the device or pipe.
        if (c.SavedLevel is int level)
        {
            using var save = JsonDocument.Parse(File.ReadAllText(f.At("data/save.json")));
            Assert.Equal(level, save.RootElement.GetProperty("Progress").GetProperty("_levelCount").GetInt32());
        }
        c.Also?.Invoke(f, output);
    }

    /// <summary>Every entry outside the data folder, with its kind, size and time: the run must change none.</summary>
    private static List<string> Snapshot(Fixture f)
    {
        var entries = new List<string>();
        // AttributesToSkip is 0 because the default leaves out hidden and system entries, and a
        // stray dot file would then go unseen. Root itself is not listed, so its time may change
        // when data/ is created in it.
        foreach (var path in Directory.EnumerateFileSystemEntries(f.Root, "*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0 }))
        {
            // Skips the data folder and what lies below it. The separator is added so that a
            // neighbour such as "data-old" is still listed.
            if (path == f.Data || path.StartsWith(f.Data + Path.DirectorySeparatorChar, StringComparison.Ordinal)) continue;
            var info = new FileInfo(path);
            // The order of the tests matters: a link to a folder also carries the directory flag,
            // and Length throws for a folder. A named pipe falls through to the last form.
            string kind = info.LinkTarget is not null ? "link " + info.LinkTarget : info.Attributes.HasFlag(FileAttributes.Directory) ? "dir" : $"file {info.Length}";
            // The write time catches a file rewritten at the same size.
            entries.Add($"{Path.GetRelativePath(f.Root, path)} {kind} {info.LastWriteTimeUtc.Ticks}");
        }
        // The file system promises no order, so both lists are sorted before they are compared
        // entry by entry.
        entries.Sort(StringComparer.Ordinal);
        return entries;
    }

    internal static void MakePipe(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The mode is 644 in octal: read and write for the owner, read for the rest, less what the
        // umask takes away. mkfifo gives 0 on success; it also fails when the path already exists,
        // so a pipe cannot replace a file.
        if (mkfifo(path, 0b110_100_100) != 0) throw new IOException($"mkfifo {path} failed: {Marshal.GetLastPInvokeError()}");
    }

    /// <summary>
    /// SetLastError keeps the errno of the call for GetLastPInvokeError, which could otherwise be
    /// overwritten before it is read.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
}
