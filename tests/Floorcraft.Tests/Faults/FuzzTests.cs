/*
 * Damages known-good input with seeded random changes and hands it to the save, settings,
 * preferences and server-answer readers. Every test makes its own Random from a fixed seed, so a
 * failing case number comes up again on the next run. The file tests write Mutate's output to a
 * temporary folder and load it from there; the server test puts MutatingHandler under the store,
 * so that each request is answered with damaged bytes. A reader passes by keeping to its agreed
 * way of failing: a logged line for files, a StoreException for the server.
 */
using System.Collections;
using System.Net;
using System.Text;
using Floorcraft.App;
using Floorcraft.Platform.Cloud;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.Store;

namespace Floorcraft.Tests.Faults;

/// <summary>
/// Seeded random-input runs of every reader of outside bytes: thousands of byte-wise mutations of a
/// valid input each. A reader may refuse what it reads only the way it documents; it never throws
/// anything else, and never takes half of a save.
/// </summary>
public sealed class FuzzTests
{
    /// <summary>
    /// Rounds per test. The settings test reads two files in a round, and the server test also
    /// derives its accepted range from this number.
    /// </summary>
    private const int Cases = 3000;

    /// <summary>
    /// ValidSave writes these and the save test compares against them. A value here must not be
    /// "?", the fallback that marks a missing key.
    /// </summary>
    private static readonly Dictionary<string, string> SaveValues = new()
    {
        ["PlayerName"] = "🕺 رقص ダンサー",
        ["ObjectId"] = "Abc123XYZ0",
    };

    /// <summary>
    /// As above for numbers, where -1 is the fallback and so must not be a saved value.
    /// </summary>
    private static readonly Dictionary<string, int> SaveNumbers = new()
    {
        ["PlayCount"] = 12,
        ["TotalScore"] = 1200,
        ["HightScore1"] = 310,
        ["CharaEncount3"] = 1,
    };

    private const string SettingsText = """
        { "adGameId": "3456789", "shareAddress": "https://example.org/floorcraft", "adLength": 6, "adSkipAfter": 3,
          "frameTime": 0.02, "serverUrl": "http://127.0.0.1:1337/parse", "applicationId": "app", "clientKey": "key" }
        """;

    private const string PreferencesText = """
        { "masterVolume": 0.8, "musicVolume": 0.5, "effectsVolume": 1, "mute": false, "fullscreen": true,
          "reducedFlashing": false, "pauseOnFocusLoss": true, "serverAddress": "", "windowWidth": 750, "windowHeight": 1334 }
        """;

    /// <summary>
    /// The handler sends this record twice in a list, replacing the objectId in the second. The id
    /// must stay the text that Replace looks for, or both rows would carry the same one.
    /// </summary>
    private const string Record = """{"objectId":"Abc123XYZ0","name":"🕺 n","highScore":1234,"totalScore":5,"createdAt":"2024-05-01T10:00:00.123Z"}""";

    [Fact]
    public void The_save_file_reader_takes_a_whole_save_or_none()
    {
        var dir = Directory.CreateTempSubdirectory("floorcraft-fuzz-").FullName;
        var file = Path.Combine(dir, "save.json");
        // Kept in memory, so every round damages the good save and not the remains of the round
        // before.
        var valid = ValidSave(file);
        var random = new Random(1301);
        var lines = new List<string>();
        // Only this test's lines: others log beside it.
        var listening = Log.Listen(l => lines.Add(l));
        try
        {
            for (var n = 0; n < Cases; n++)
            {
                File.WriteAllBytes(file, Mutate(valid, random));
                // Emptied each round, so the line asked for below must come from this round's
                // file.
                lines.Clear();
                var store = new KeyValueStore(file);
                // A PlayCount read as 13 instead of 12 makes this false, and since the key exists
                // the next check is false too, so the round fails.
                var all = SaveValues.All(p => store.GetString(p.Key, "?") == p.Value) && SaveNumbers.All(p => store.GetInt(p.Key, -1) == p.Value);
                var none = SaveValues.Keys.Concat(SaveNumbers.Keys).All(k => !store.HasKey(k));
                Assert.True(all || none, $"case {n}: part of a damaged save was taken");
                // A mutation may leave the content as it was, for instance by drawing the byte
                // already there. Then the whole save is read and no line is asked for.
                if (none)
                {
                    Assert.Contains(lines, l => l.Contains("save data:") && l.Contains("is damaged"));
                }

                // Copies set aside under this name are cleared in each round, so they don't pile
                // up over the run.
                foreach (var aside in Directory.GetFiles(dir, "save.json.damaged-*"))
                {
                    File.Delete(aside);
                }
            }
        }
        finally
        {
            listening.Dispose();
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Inside the loop a reader passes by returning: an exception out of either Load ends the test.
    /// </summary>
    [Fact]
    public void The_settings_and_preferences_readers_fall_back_to_defaults_and_say_so()
    {
        var dir = Directory.CreateTempSubdirectory("floorcraft-fuzz-").FullName;
        var random = new Random(1302);
        var lines = new List<string>();
        // Only this test's lines: others log beside it.
        var listening = Log.Listen(l => lines.Add(l));
        try
        {
            var settings = Path.Combine(dir, Settings.FileName);
            var preferences = Path.Combine(dir, PreferencesFile.FileName);
            for (var n = 0; n < Cases; n++)
            {
                File.WriteAllBytes(settings, Mutate(Encoding.UTF8.GetBytes(SettingsText), random));
                // The empty table keeps the machine's environment out. Settings reports through
                // the callback, while preferences are given none, so their lines can arrive only
                // through the log listener.
                Settings.Load(settings, new Hashtable(), l => lines.Add(l));

                File.WriteAllBytes(preferences, Mutate(Encoding.UTF8.GetBytes(PreferencesText), random));
                PreferencesFile.Load(preferences, new Preferences());
            }
        }
        finally
        {
            listening.Dispose();
            Directory.Delete(dir, recursive: true);
        }

        // Asked of the run as a whole, not of each round, because a mutated file can still be
        // valid.
        Assert.NotEmpty(lines);
    }

    [Fact]
    public async Task The_server_answer_reader_refuses_only_with_a_store_error()
    {
        var random = new Random(1303);
        // The handler draws from this generator at each request. Cases are awaited one at a time,
        // which keeps the order of draws repeatable and the generator away from concurrent use.
        var handler = new MutatingHandler(random);
        // The handler answers in place of the network, so nothing has to listen at this address.
        var settings = new CloudSettings { ServerUrl = "http://127.0.0.1:9/parse", ApplicationId = "app", ClientKey = "key", Timeout = TimeSpan.FromSeconds(30) };
        var dir = Directory.CreateTempSubdirectory("floorcraft-fuzz-").FullName;
        // Must end between 300 and 2999 of 3000: a store that refuses everything fails, and so
        // does one that hardly notices damage.
        var refused = 0;
        try
        {
            using var store = new ParseScoreStore(settings, dir, handler);
            for (var n = 0; n < Cases; n++)
            {
                // The remainder shares the rounds out evenly, 750 to each kind of call.
                Task work = (n % 4) switch
                {
                    0 => store.FindAsync("Abc123XYZ0"),
                    1 => store.TopAsync(ScoreOrder.highScore, 24),
                    2 => store.PlaceAsync(ScoreOrder.totalScore, "Abc123XYZ0"),
                    _ => FreshSignIn(store),
                };
                // Only StoreException is caught; any other type escapes and fails the test.
                try
                {
                    await work;
                }
                catch (StoreException e)
                {
                    Assert.False(string.IsNullOrWhiteSpace(e.Error.Message));
                    refused++;
                }
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }

        // Most mutations break the answer; some leave it readable.
        Assert.InRange(refused, Cases / 10, Cases - 1);
    }

    /// <summary>
    /// When the sign-in is refused the create is never reached, so a round adds at most one
    /// refusal.
    /// </summary>
    private static async Task FreshSignIn(ParseScoreStore store)
    {
        await store.SignInAsync();
        await store.CreateAsync("🕺", 1, 2);
    }

    private static byte[] ValidSave(string file)
    {
        var store = new KeyValueStore(file);
        foreach (var (k, v) in SaveValues)
        {
            store.SetString(k, v);
        }

        foreach (var (k, v) in SaveNumbers)
        {
            store.SetInt(k, v);
        }

        // The bytes are read back from disk, so the flush has to succeed first.
        Assert.True(store.Flush());
        return File.ReadAllBytes(file);
    }

    /// <summary>One to four byte-wise changes: a flipped bit, a random byte, an inserted or deleted run, a cut.</summary>
    public static byte[] Mutate(byte[] valid, Random random)
    {
        // Works on a copy, because callers reuse the valid array for later rounds.
        var b = new List<byte>(valid);
        var changes = random.Next(1, 5);
        // A cut at position 0 empties the list, and indexing it would then throw, so the remaining
        // changes are dropped.
        for (var c = 0; c < changes && b.Count > 0; c++)
        {
            var at = random.Next(b.Count);
            switch (random.Next(6))
            {
                case 0:
                    // Flipping one bit changes the byte for certain: "{" (0x7B) with bit 1 flipped
                    // becomes "y" (0x79).
                    b[at] ^= (byte)(1 << random.Next(8));
                    break;
                case 1:
                    b[at] = (byte)random.Next(256);
                    break;
                case 2:
                    b.InsertRange(at, Enumerable.Range(0, random.Next(1, 8)).Select(_ => (byte)random.Next(256)));
                    break;
                case 3:
                    // Takes 1 to 15 bytes but stops at the end: at position 95 of 100, no more
                    // than 5 go.
                    b.RemoveRange(at, Math.Min(b.Count - at, random.Next(1, 16)));
                    break;
                case 4:
                    // Characters that matter to JSON, where they do harm.
                    var harmful = "{}[]\",:0-.eE\\u"u8;
                    b[at] = harmful[random.Next(harmful.Length)];
                    break;
                default:
                    b.RemoveRange(at, b.Count - at);
                    break;
            }
        }

        return b.ToArray();
    }

    /// <summary>Answers every request with a mutation of the answer a good server gives to it.</summary>
    private sealed class MutatingHandler(Random random) : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            var path = request.RequestUri!.AbsolutePath;
            var query = request.RequestUri.Query;
            // The order matters: "/users" is tested first because every request other than a GET
            // falls into the next branch, and the count query before the general list.
            var good = path.EndsWith("/users") ? """{"objectId":"User000001","sessionToken":"r:session"}"""
                : request.Method != HttpMethod.Get ? """{"objectId":"New0000001","createdAt":"2024-05-01T10:00:00.000Z"}"""
                : query.Contains("count=1") ? """{"results":[],"count":3}"""
                : $$"""{"results":[{{Record}},{{Record.Replace("Abc123XYZ0", "Def456UVW1")}}]}""";
            // About one answer in ten carries an error status whatever its body holds, and about
            // one body in twenty is pure noise instead of a mutation.
            var status = random.Next(10) == 0 ? HttpStatusCode.BadRequest : HttpStatusCode.OK;
            var bytes = random.Next(20) == 0 ? RandomBytes(random) : Mutate(Encoding.UTF8.GetBytes(good), random);
            return Task.FromResult(new HttpResponseMessage(status) { Content = new ByteArrayContent(bytes) });
        }
    }

    /// <summary>
    /// The length runs from 0 to 511, so an empty body is among the answers.
    /// </summary>
    public static byte[] RandomBytes(Random random)
    {
        var b = new byte[random.Next(0, 512)];
        random.NextBytes(b);
        return b;
    }
}
