/*
 * Runs Lua scripts that build requests, hand them to HttpManager and receive the answers in Lua
 * functions. The constructor opens one Lua state and publishes the echo server's address as the
 * global url. A typical test starts a call, steps frames until the script has recorded its answer,
 * and then reads the Lua globals or returned tables. Other tests go without the manager: they
 * drive an HttpRequestHandler directly, or only look at the JSON that a request would send.
 */
using System.Diagnostics;
using System.Text.Json;
using Framework;
using Pavrin.Lua;

namespace Pavrin.Framework.Tests.Http;

/// <summary>
/// HTTP calls made by scripts in a real Lua state with the framework's classes bound, sent to a server on
/// loopback through a real engine loop and scheduler (manual clock at 1 ms per frame, so no time-out
/// comes near while the tests wait).
/// </summary>
public sealed class HttpScriptTests : FrameFixture
{
    readonly LuaState _lua;
    readonly RawHttpServer _server = new(RawHttpServer.Echo);

    public HttpScriptTests()
    {
        // Registered before the state is opened, so that scripts find the Framework classes in it.
        LuaRegistry.Include(typeof(HttpManager).Assembly);
        _lua = LuaState.Open();
        _lua["url"] = _server.url;
        AddScheduler();
        clock.SecondsPerFrame = 0.001;
    }

    public override void Dispose()
    {
        _lua.Dispose();
        _server.Dispose();
        // The manager is reached through a static instance, so it would outlive this test if it
        // were not ended here.
        HttpManager.instance.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Steps one frame about every 2 ms of real time until done holds. The server works in real
    /// time while the clock is manual, so the sleep lets the socket work advance, and the 10 s
    /// limit is measured on a stopwatch rather than in frames.
    /// </summary>
    void FramesUntil(Func<bool> done)
    {
        var real = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(real.Elapsed < TimeSpan.FromSeconds(10), "nothing within 10 s of real time");
            Thread.Sleep(2);
            Frames(1);
        }
    }

    /// <summary>
    /// The return prefix turns the code into an expression, so the function itself is the chunk's
    /// first result.
    /// </summary>
    LuaFunction Function(string code) => Assert.IsType<LuaFunction>(_lua.DoStringOrThrow("return " + code)[0]);

    [Fact]
    public void A_script_posts_a_form_with_a_file_and_reads_the_echo_in_its_method()
    {
        // The raw literal leaves the escapes to Lua, which reads '\0\1\255' as the three bytes 0,
        // 1 and 255. Because got is passed after got.OnAnswer, the function receives got as self
        // and the response as its next argument.
        var results = _lua.DoStringOrThrow("""
            local form = Framework.HttpRequest_FormData(url .. 'upload')
            form:AddParameter('nick', '小明')
            form:AddFileObject('photo', 'p.bin', '\0\1\255', 'application/octet-stream')
            local got = {}
            function got:OnAnswer(response)
                self.called = (self.called or 0) + 1
                self.text = response.text
                self.contentType = response.contentType
                self.error = response.error
                self.requestId = response.requestId
                self.sameBytes = response.bytes == form:GetData()
                self.size = #response.bytes
            end
            Framework.HttpManager.instance:Request(form, got.OnAnswer, got)
            return form, got
            """);
        var form = Assert.IsType<HttpRequest_FormData>(results[0]);
        using var got = Assert.IsType<LuaTable>(results[1]);

        var received = _server.Next();
        FramesUntil(() => got["called"] != null);
        // Three more frames give a second delivery the chance to happen; called must still be 1
        // after them.
        Frames(3);

        Assert.Equal(form.GetData(), received.body);
        Assert.Equal(1.0, got["called"]);
        Assert.Equal(true, got["sameBytes"]);
        Assert.Equal((double)received.body.Length, got["size"]);
        Assert.Equal((double)form.id, got["requestId"]);
        // Setting a Lua field to nil leaves it absent, so null here means that response.error was
        // nil.
        Assert.Null(got["error"]);
        Assert.Equal("multipart/form-data; boundary=" + form.formData.Boundary, got["contentType"]);
        // Only the first two file bytes are compared as text, since 255 alone is not valid UTF-8;
        // sameBytes and size cover the full body.
        Assert.Contains("filename=\"p.bin\"\r\nContent-Type:application/octet-stream\r\n\r\n\0\u0001", (string)got["text"]!,
            StringComparison.Ordinal);
    }

    [Fact]
    public void A_script_posts_json_and_its_function_gets_the_response_alone()
    {
        // select('#', ...) also counts nil arguments, so a count of 1 shows that not even a nil
        // self is passed when Request gets none.
        _lua.DoStringOrThrow("""
            local request = Framework.HttpRequest_JsonData(url .. 'json')
            request:AddParameter('nick', '小明')
            Framework.HttpManager.instance:Request(request, function(...)
                argumentCount = select('#', ...)
                answer = ...
            end)
            """);

        FramesUntil(() => _lua["answer"] != null);

        Assert.Equal(1.0, _lua["argumentCount"]);
        var answer = Assert.IsType<HttpResponse_Lua>(_lua["answer"]);
        Assert.Equal("小明", JsonDocument.Parse(answer.text!).RootElement.GetProperty("nick").GetString());
    }

    [Fact]
    public void A_script_request_without_a_function_is_sent_and_a_failure_reaches_the_script_as_text()
    {
        // The first call has no function, so only the server's record can show that it was sent.
        // The second fails on its ftp URL and still reaches the function, with an error text and
        // neither bytes nor text.
        _lua.DoStringOrThrow("""
            Framework.HttpManager.instance:Request(Framework.HttpRequest_JsonData(url .. 'fire'))
            Framework.HttpManager.instance:Request(Framework.HttpRequest_JsonData('ftp://127.0.0.1/x'), function(response)
                failure = { error = response.error, bytes = response.bytes == nil, text = response.text == nil }
            end)
            """);

        Assert.Equal("/fire", _server.Next().path);
        FramesUntil(() => _lua["failure"] != null);
        // A dotted key steps from the global table failure into its field.
        Assert.Equal("网络异常", _lua["failure.error"]);
        Assert.Equal((true, true), ((bool)_lua["failure.bytes"]!, (bool)_lua["failure.text"]!));
    }

    [Fact]
    public void Script_listeners_are_answered_before_host_callbacks_whatever_the_order_of_adding()
    {
        // Each host callback logs the value that order has when it runs. Listeners are added as
        // host 1, a, host 2, b, yet both entries must read 'ab': the two script functions ran
        // first, in the order they were added.
        var seen = new List<string>();
        var handler = new HttpRequestHandler(new HttpRequest_JsonData(_server.url));
        handler.AddListener(_ => seen.Add("host 1 after '" + _lua["order"] + "'"));
        _lua.DoStringOrThrow("order = ''");
        handler.AddListener(Function("function() order = order .. 'a' end"), null);
        handler.AddListener(_ => seen.Add("host 2 after '" + _lua["order"] + "'"));
        using var self = Assert.IsType<LuaTable>(_lua.DoStringOrThrow("return { name = 'b' }")[0]);
        handler.AddListener(Function("function(self) order = order .. self.name end"), self);

        handler.Handle();
        FramesUntil(() => seen.Count == 2);
        Frames(3);

        Assert.Equal(["host 1 after 'ab'", "host 2 after 'ab'"], seen);
        Assert.Equal("ab", _lua["order"]);
    }

    /// <summary>
    /// Tables with elements 1 to n become arrays and tables with string keys become objects; the
    /// empty table, which could be either, is written as {}.
    /// </summary>
    [Theory]
    [InlineData("{ 1, 2, 'three' }", "[1,2,\"three\"]")]
    [InlineData("{ name = 'Ann', age = 7.5, kid = true }", "{\"name\":\"Ann\",\"age\":7.5,\"kid\":true}")]
    [InlineData("{ scores = { 10, 20 }, pet = { kind = 'cat', toys = { { id = 1 } } } }",
        "{\"scores\":[10,20],\"pet\":{\"kind\":\"cat\",\"toys\":[{\"id\":1}]}}")]
    [InlineData("{}", "{}")]
    public void A_script_table_is_written_as_a_json_array_or_object_at_any_depth(string table, string json)
    {
        var request = (HttpRequest_JsonData)_lua.DoStringOrThrow(
            "local r = Framework.HttpRequest_JsonData(url) r:AddParameter('data', " + table + ") return r")[0]!;

        var body = System.Text.Json.Nodes.JsonNode.Parse(request.GetData())!;
        // Compared as trees, because the order of keys in a Lua table is not fixed and must not
        // matter.
        Assert.True(System.Text.Json.Nodes.JsonNode.DeepEquals(System.Text.Json.Nodes.JsonNode.Parse(json), body["data"]),
            body.ToJsonString());
    }

    [Theory]
    [InlineData("{ [true] = 1 }", "key true (boolean) is not a string")]
    [InlineData("{ f = function() end }", "has no JSON form")]
    public void A_table_without_a_json_form_is_refused_and_adds_nothing(string table, string error)
    {
        // pcall catches the error inside Lua, so the chunk can still return the flag, the message
        // and the body as it stands after the refusal; {} shows that no partial member was left
        // behind.
        var result = _lua.DoStringOrThrow(
            "local r = Framework.HttpRequest_JsonData(url) local ok, e = pcall(function() r:AddParameter('data', " + table +
            ") end) return ok, e, r:GetData()");

        Assert.Equal(false, result[0]);
        Assert.Contains(error, (string)result[1]!);
        Assert.Equal("{}", result[2]);
    }
}
