/*
 * Runs one set of Lua app tests through the player's test command and checks what the run reports
 * about them. The Run fixture writes the Lua source into a copy of the sample app, starts the
 * process once and keeps its result, output lines and JUnit document. The cases here only read
 * those, either by finding a test's report with Of or by searching the XML. Some Lua tests are
 * meant to fail or skip, so the run as a whole is expected to fail.
 */
using System.Xml.Linq;

namespace Pavrin.Player.Tests.AppTests;

/// <summary>The helpers a test gets, each used by one test of one `pavrin test` run (shared by the cases below):
/// a click that reaches the button, a wait that times out, the stub server, typed text, a drag, finding and
/// reading objects, a skip; the startup's own stub (the fixture's configuration names 127.0.0.1:8765); and
/// what the run makes of errors outside the test and of a test that never ends.</summary>
public sealed class HelperTests(HelperTests.Run run) : IClassFixture<HelperTests.Run>
{
    const string Helpers = """
        local FirstScreen = require("FirstScreen")
        local cjson = require("cjson")
        local tests = {}
        local function ready(t) t:waitUntil(function() return FirstScreen.ready end, 5, "the screen") end

        tests["a click reaches the Play button"] = function(t)
            ready(t)
            t:click("Welcome(Clone)/Btn_Play")
            t:waitUntil(function() return FirstScreen.stars == 1 end, 2, "a star")
            t:equal(t:text("Count"), "Stars: 1", "the counter")
        end
        tests["a click beside the button reaches nothing"] = function(t)
            ready(t)
            t:click(Vector2(40, 40))
            t:seconds(1)
            t:equal(FirstScreen.stars, 0, "stars")
        end
        tests["a wait that never holds times out"] = function(t)
            t:waitUntil(function() return false end, 0.5, "a star that never comes")
        end
        tests["find gives nil for a missing object and get fails"] = function(t)
            ready(t)
            t:check(t:find("Welcome(Clone)/Nothing") == nil, "found a missing object")
            t:check(t:find("Btn_Play") ~= nil, "no Btn_Play by name")
            t:get("Welcome(Clone)/Nothing")
        end
        tests["the stub answers the configuration and the version file"] = function(t)
            local server = t:serve({ config = { url = { shop = "http://127.0.0.1/shop" } }, version = "{\"version\":\"2.0.0\"}" })
            local answer
            local post = Framework.HttpRequest_JsonData(server.config)
            post:AddParameter("env", "dev")
            Framework.HttpManager.instance:Request(post, function(response) answer = response end)
            t:waitUntil(function() return answer end, 5, "the answer")
            t:equal(cjson.decode(answer.text).url.shop, "http://127.0.0.1/shop", "the configuration's shop")
            local version
            Framework.ResManager.instance:Load(server.version, Framework.ResStorageType.Remote, function(r) version = r end)
            t:waitUntil(function() return version end, 5, "the version file")
            t:equal(version:GetText(), "{\"version\":\"2.0.0\"}", "the version file")
            print("requests: " .. table.concat(t:requests(), ", "))
        end
        tests["typed text is the next frame's input"] = function(t)
            local typed = {}
            UpdateBeat:Add(function() if Engine.Input.inputString ~= "" then typed[#typed + 1] = Engine.Input.inputString end end)
            t:type("héllo")
            t:equal(table.concat(typed, "|"), "héllo", "what the frames saw typed")
        end
        tests["a key tap is seen down in its frame"] = function(t)
            local seen = false
            UpdateBeat:Add(function() if Engine.Input.GetKeyDown(Engine.KeyCode.Space) then seen = true end end)
            t:press("Space")
            t:check(seen, "Space was not seen down")
        end
        tests["a drag moves the pointer from one point to the other with the button held"] = function(t)
            local held, last = 0, nil
            UpdateBeat:Add(function()
                if Engine.Input.GetMouseButton(0) then held = held + 1; last = Engine.Input.mousePosition end
            end)
            t:drag(Vector2(100, 100), Vector2(300, 200), 5)
            t:check(held >= 5, "the button was held " .. held .. " frames")
            t:equal(math.floor(last.x + 0.5), 300, "the last x")
            t:equal(math.floor(last.y + 0.5), 200, "the last y")
        end
        tests["a test can skip itself"] = function(t)
            t:skip("not on this machine")
        end
        tests["an error raised by a listener fails a test that passed"] = function(t)
            coroutine.start(function() error("a listener broke") end)
            t:frames(2)
        end
        tests["a test that never ends is stopped at its time-out"] = function(t)
            while true do t:frames(1) end
        end
        tests["the startup asked the run's own stub, not the configured server"] = function(t)
            local requests = table.concat(t:requests(), ", ")
            t:check(requests:find("POST /config 200", 1, true), "no configuration post in: " .. requests)
            t:check(requests:find("GET /update/latest_version.txt 200", 1, true), "no version file in: " .. requests)
            local url = Core.Config.GetUrl("appVersionFile")
            t:check(url:find("^http://127%.0%.0%.1:%d+/update/latest_version%.txt$") and not url:find(":8765/", 1, true), url)
        end
        tests["control characters in the log do not break the report"] = function(t)
            print("\27[31mred\27[0m and a bell \7")
        end
        return tests
        """;

    /// <summary>The one run of the helpers' tests, with a 3-second time-out per test.</summary>
    public sealed class Run : IDisposable
    {
        /// <summary>
        /// Being a field initialiser, this runs before the constructor body, so the tree and its
        /// test file exist when the process starts.
        /// </summary>
        readonly AppTree _tree = new(new Dictionary<string, string> { ["tests/helpers.lua"] = Helpers });

        /// <summary>
        /// xUnit builds the class fixture once and shares it among the cases. An exception here,
        /// for example from a missing report file, fails all of them.
        /// </summary>
        public Run()
        {
            // The 3 passed as the time-out appears again in the message expected from the test
            // that never ends; change both together.
            result = _tree.Test("--junit", _tree.junit, "--timeout", "3");
            lines = AppTree.Lines(result.stdout);
            // Loading is a check in itself: XDocument rejects characters that XML does not allow,
            // so a raw escape character in the log would stop the fixture here.
            junit = XDocument.Load(_tree.junit);
        }

        internal PlayerProcess.Result result { get; }

        public List<string> lines { get; }

        public XDocument junit { get; }

        public void Dispose() => _tree.Dispose();

        /// <summary>The report of one test: its line and the detail lines under it.</summary>
        internal (string line, List<string> details) Of(string name)
        {
            // A report line starts with an eight-character status such as "  PASS  ", which the
            // slice skips; the length test guards shorter lines. The " (" after the name stops one
            // test name from matching a longer one that starts the same way.
            var i = lines.FindIndex(l => l.Length > 8 && l[8..].StartsWith(name + " (", StringComparison.Ordinal));
            Assert.True(i >= 0, "no line for " + name + " in:\n" + result.stdout);
            // Detail lines are indented by at least eight spaces and a test's own line by two, so
            // the details end at the next test or at the totals.
            return (lines[i], lines.Skip(i + 1).TakeWhile(l => l.StartsWith("        ", StringComparison.Ordinal)).Select(l => l.Trim()).ToList());
        }
    }

    /// <summary>
    /// These eight names are the whole passing group, matching the "8 passed" total.
    /// </summary>
    [Theory]
    [InlineData("a click reaches the Play button")]
    [InlineData("a click beside the button reaches nothing")]
    [InlineData("the stub answers the configuration and the version file")]
    [InlineData("typed text is the next frame's input")]
    [InlineData("a key tap is seen down in its frame")]
    [InlineData("a drag moves the pointer from one point to the other with the button held")]
    [InlineData("the startup asked the run's own stub, not the configured server")]
    [InlineData("control characters in the log do not break the report")]
    public void A_helper_does_what_the_test_expects(string name)
    {
        var (line, details) = run.Of(name);
        // The details go into the assertion message, so a failing Lua test shows its reason here
        // without a rerun.
        Assert.True(line.StartsWith("  PASS  ", StringComparison.Ordinal), line + "\n" + string.Join("\n", details));
    }

    /// <summary>
    /// The messages are compared in full, including the Lua line that called the helper. The
    /// listener case has no failing check of its own: its function finishes, and the script error
    /// logged meanwhile turns the result into a failure.
    /// </summary>
    [Theory]
    [InlineData("a wait that never holds times out", "tests/helpers.lua:19: timed out after 0.5 s waiting for a star that never comes")]
    [InlineData("find gives nil for a missing object and get fails", "tests/helpers.lua:25: no active object at \"Welcome(Clone)/Nothing\"")]
    [InlineData("an error raised by a listener fails a test that passed", "1 script error was logged during the run (--strict); the first: tests/helpers.lua:67: a listener broke")]
    [InlineData("a test that never ends is stopped at its time-out", "the test did not end within 3 s of app time")]
    public void A_failure_is_reported_with_a_message_that_says_what_went_wrong(string name, string message)
    {
        var (line, details) = run.Of(name);
        Assert.StartsWith("  FAIL  ", line);
        // The first detail line is the failure message; log lines come later under a heading of
        // their own.
        Assert.Equal(message, details[0]);
    }

    [Fact]
    public void The_listener_error_that_failed_a_test_is_among_its_last_log_lines()
    {
        var (_, details) = run.Of("an error raised by a listener fails a test that passed");
        // The failure message also contains "a listener broke", so everything before the heading
        // is skipped; otherwise that message alone would satisfy the check.
        Assert.Contains(details.SkipWhile(l => l != "last log lines:"), l => l.Contains("a listener broke", StringComparison.Ordinal));
    }

    [Fact]
    public void A_skip_is_reported_with_its_reason_and_counted_apart()
    {
        // The time between the name and the reason varies from run to run, so only the start and
        // end of the line are compared.
        Assert.Contains(run.lines, l => l.StartsWith("  SKIP  a test can skip itself (", StringComparison.Ordinal) && l.EndsWith("): not on this machine", StringComparison.Ordinal));
        // The totals are the last two non-empty lines, since AppTree.Lines drops empty ones. 8
        // passed, 4 failed and 1 skipped make up the 13 tests.
        Assert.Equal(["1 skipped", "8 passed, 4 failed"], run.lines[^2..]);
        // The four intended failures make the exit code 1.
        Assert.Equal(1, run.result.exitCode);
    }

    [Fact]
    public void The_stub_served_the_requests_the_test_made()
    {
        // The Lua test prints the list returned by t:requests(), and printed text ends up in the
        // system-out element of its testcase. Single also fails if the name is missing or appears
        // twice.
        var log = (string?)run.junit.Descendants("testcase")
            .Single(c => (string?)c.Attribute("name") == "the stub answers the configuration and the version file").Element("system-out");
        Assert.Contains("requests: POST /config 200, GET /update/latest_version.txt 200", log);
    }

    [Fact]
    public void The_JUnit_file_keeps_the_log_without_the_characters_XML_cannot_hold()
    {
        var log = (string?)run.junit.Descendants("testcase")
            .Single(c => (string?)c.Attribute("name") == "control characters in the log do not break the report").Element("system-out");
        // Only the escape and bell characters are dropped. The printable rest of each colour
        // sequence stays, which leaves "[31m" and "[0m" around the word.
        Assert.Contains("[31mred[0m and a bell ", log);
        // Each Lua test has one testcase element, whether it passed, failed or was skipped.
        Assert.Equal(13, run.junit.Descendants("testcase").Count());
        Assert.Single(run.junit.Descendants("skipped"));
    }
}
