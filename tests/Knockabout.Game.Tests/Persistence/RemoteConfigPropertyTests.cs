using System.Globalization;
using System.Text.Json;
using CsCheck;
using Knockabout.Game.Ads;
using Knockabout.Game.Persistence;
using Knockabout.Platform.Logging;
using Knockabout.Tests.Shared;

namespace Knockabout.Game.Tests.Persistence;

/// <summary>
/// The remote configuration against damaged files and odd command-line pairs: nothing throws;
/// each switch is its value when that is a decimal integer and 0 (with an error line) otherwise;
/// the content is logged once as a JSON object; a file that cannot be used, and a pair that is not
/// KEY=VALUE, is named in an error line; a pair overrides the file.
/// </summary>
public sealed class RemoteConfigPropertyTests : IDisposable
{
    private const string ValidFile = """{ "EnemyMultiX3": "1", "SlowmoOff": 0, "Other": { "deep": [1, 2] }, "Flag": true }""";

    private static readonly string[] Switches = ["EnemyMultiX3", "SlowmoOff"];

    // Pairs as a command line might carry them: good ones, ones without "=" or key, blanks round them.
    private static readonly Gen<string> Pair = Gen.OneOf(
        Gen.Select(Gen.OneOf("EnemyMultiX3", "SlowmoOff", " SlowmoOff ", "Other", ""), Gen.OneOf("1", "0", " 2 ", "-1", "abc", "", "99999999999", "1=2"), (k, v) => $"{k}={v}"),
        Gen.OneOf("SlowmoOff", "=1", " =1", "==", "EnemyMultiX3==1"),
        Gen.String[0, 16]);

    private readonly ServicesFixture _f = new();
    private readonly List<LogEntry> _lines = [];

    public RemoteConfigPropertyTests() => _f.Engine.Log.Logged += Record;

    public void Dispose()
    {
        _f.Engine.Log.Logged -= Record;
        _f.Dispose();
    }

    private string ConfigPath => Path.Combine(_f.DataDir, LocalRemoteConfigService.FileName);

    private void Record(LogEntry e)
    {
        lock (_lines)
        {
            _lines.Add(e);
        }
    }

    [Fact]
    public void AnyFileAndPairs_NeverThrow_AndEachSwitchIsItsIntegerOrZero()
    {
        Gen.Select(JsonMutations.Of(ValidFile), Pair.Array[0, 5]).Sample((file, pairs) =>
        {
            // each sample starts as this game did, before any configuration arrived
            RemoteConfigs.EnemyMultiX3 = 0;
            RemoteConfigs.SlowmoOff = 0;
            _lines.Clear();
            File.WriteAllText(ConfigPath, file.Text);
            var service = new LocalRemoteConfigService(_f.Engine, pairs, readyDelaySeconds: 0f);
            var routine = RemoteConfigs.InitializeRemoteConfig(service, _f.Engine.Log);
            Assert.False(routine.MoveNext()); // ready at once: read and done

            var errors = _lines.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
            foreach (var key in Switches)
            {
                var text = service.GetValue(key, "0");
                var value = key == "EnemyMultiX3" ? RemoteConfigs.EnemyMultiX3 : RemoteConfigs.SlowmoOff;
                if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var expected))
                {
                    Assert.Equal(expected, value);
                }
                else
                {
                    Assert.Equal(0, value);
                    Assert.Contains($"[Remote Configs] {key} = '{text}' is not an integer; 0 is used", errors);
                }
            }

            // the pairs win over the file, the last pair over the ones before
            foreach (var good in pairs.Where(p => p.IndexOf('=') > 0 && p[..p.IndexOf('=')].Trim().Length > 0).GroupBy(p => p[..p.IndexOf('=')].Trim()))
            {
                var last = good.Last();
                Assert.Equal(last[(last.IndexOf('=') + 1)..].Trim(), service.GetValue(good.Key, "<none>"));
            }
            foreach (var bad in pairs.Where(p => p.IndexOf('=') < 0 || p[..p.IndexOf('=')].Trim().Length == 0))
            {
                Assert.Contains($"The remote configuration override '{bad}' is not KEY=VALUE; it is ignored", errors);
            }

            var content = Assert.Single(_lines, e => e.Message.StartsWith("[Remote Configs] {", StringComparison.Ordinal)).Message;
            using (var doc = JsonDocument.Parse(content["[Remote Configs] ".Length..]))
            {
                Assert.Equal(JsonValueKind.Object, doc.RootElement.ValueKind);
            }
            if (!UsableObject(file.Text))
            {
                Assert.Contains(errors, e => e.StartsWith($"The remote configuration {ConfigPath} ", StringComparison.Ordinal));
            }
        }, iter: PropertyRuns.Iter(300), threads: 1);
    }

    [Theory]
    [InlineData("""{"EnemyMultiX3":"1","\ud800":"x"}""")]
    [InlineData("""{"EnemyMultiX3":"1","SlowmoOff":"\udc00"}""")]
    public void File_WithHalfASurrogatePair_IsIgnoredWhole_AndLogged(string json)
    {
        File.WriteAllText(ConfigPath, json);
        var service = new LocalRemoteConfigService(_f.Engine, readyDelaySeconds: 0f);
        Assert.Equal("0", service.GetValue("EnemyMultiX3", "0")); // nothing of a file that could not be read whole
        Assert.Contains($"The remote configuration {ConfigPath} holds text that is not valid Unicode; it is ignored", _f.Errors);
    }

    [Fact]
    public void Pair_WithABlankKey_IsRefused()
    {
        var service = new LocalRemoteConfigService(_f.Engine, [" =1", "SlowmoOff=1"], readyDelaySeconds: 0f);
        Assert.Equal("1", service.GetValue("SlowmoOff", "0"));
        Assert.Equal("none", service.GetValue("", "none"));
        Assert.Contains("The remote configuration override ' =1' is not KEY=VALUE; it is ignored", _f.Errors);
    }

    // The oracle: JSON (comments and trailing commas allowed, as the reader allows) whose root is
    // an object and whose names and texts at the top can be read.
    private static bool UsableObject(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return false;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                _ = p.Name;
                _ = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null;
            }
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return false;
        }
    }
}
