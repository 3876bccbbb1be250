/*
 * Checks that the three request kinds share one static id counter and the same defaults.
 */
using Framework;

namespace Pavrin.Framework.Tests.Http;

public class HttpRequestTests
{
    [Fact]
    public void Requests_of_every_kind_take_consecutive_ids_from_1()
    {
        // The counter is static, so requests made by other tests would otherwise shift these ids.
        HttpRequest.ResetRequestCount();

        HttpRequest[] made =
        [
            new HttpRequest_JsonData("http://127.0.0.1/a"),
            new HttpRequest_FormData("http://127.0.0.1/b"),
            new HttpRequest_WebFormData("http://127.0.0.1/c"),
            new HttpRequest_JsonData("http://127.0.0.1/d"),
        ];

        Assert.Equal([1, 2, 3, 4], made.Select(r => r.id));
        // RequestCount holds the next id: after 1 to 4 it reads 5.
        Assert.Equal(5, HttpRequest.RequestCount);
        Assert.All(made, r =>
        {
            Assert.Equal(HttpRequestType.POST, r.requestType);
            Assert.Equal(10, r.TimeOutSecond);
        });
        Assert.Equal("http://127.0.0.1/c", made[2].url);
    }
}
