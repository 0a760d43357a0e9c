/*
 * Builds and sends the HTTP requests that tests make beside the game's own client. SendAsync
 * builds its request with Make and returns the answer whatever its status, so it suits calls that
 * should be refused. The sign-in, read and write helpers assert success themselves and fail the
 * test otherwise. Watch keeps an event stream open and hands out its values one by one.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Net.ServerSentEvents;
using System.Text;
using Lanekeep.Cloud.Common;

namespace Lanekeep.Cloud.Tests;

/// <summary>Plain HTTP calls on one server, as an outside client makes them.</summary>
public static class Requests
{
    /// <summary>
    /// Sends no token and no body; tests that call it twice get two different users.
    /// </summary>
    public static async Task<SignInAnswer> SignInAsync(this HttpClient http)
    {
        using var answer = await http.PostAsync(Wire.SignInPath, null);
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        return (await answer.Content.ReadFromJsonAsync<SignInAnswer>())!;
    }

    /// <summary>
    /// A null token leaves the Authorization header out and a null body sends no content. An empty
    /// string is not null and would send an empty JSON body. The caller disposes the request.
    /// </summary>
    public static HttpRequestMessage Make(string method, string url, string? token, string? body = null)
    {
        var request = new HttpRequestMessage(new HttpMethod(method), url);
        if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        if (body is not null) request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        return request;
    }

    public static async Task<HttpResponseMessage> SendAsync(this HttpClient http, string method, string url, string? token, string? body = null)
    {
        // The request can be disposed on return, because this overload waits until the whole
        // answer is buffered. The answer belongs to the caller.
        using var request = Make(method, url, token, body);
        return await http.SendAsync(request);
    }

    public static async Task<string> ReadNodeAsync(this HttpClient http, string path, string token)
    {
        using var answer = await http.SendAsync("GET", Wire.NodeUrl(path), token);
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        // Decoded as UTF-8 whatever charset the answer names, and returned unparsed, so tests
        // compare the JSON character by character.
        return Encoding.UTF8.GetString(await answer.Content.ReadAsByteArrayAsync());
    }

    public static async Task WriteNodeAsync(this HttpClient http, string path, string token, string json)
    {
        using var answer = await http.SendAsync("PUT", Wire.NodeUrl(path), token, json);
        Assert.Equal(HttpStatusCode.NoContent, answer.StatusCode);
    }

    /// <summary>An open watch stream: its messages as they come.</summary>
    public sealed class Watch : IAsyncDisposable
    {
        private readonly HttpResponseMessage _answer;
        private readonly IAsyncEnumerator<SseItem<string>> _items;
        /// <summary>
        /// Counts 30 real seconds from the opening of the watch, not per message, so a silent
        /// stream ends in a cancellation instead of hanging the test.
        /// </summary>
        private readonly CancellationTokenSource _stop = new(TimeSpan.FromSeconds(30));

        private Watch(HttpResponseMessage answer, Stream body)
        {
            _answer = answer;
            _items = SseParser.Create(body).EnumerateAsync(_stop.Token).GetAsyncEnumerator(_stop.Token);
        }

        public static async Task<Watch> OpenAsync(HttpClient http, string path, string token)
        {
            var request = Make("GET", Wire.NodeUrl(path) + "?watch=1", token);
            // Returns once the headers are in; waiting for the body would not end while the stream
            // stays open.
            var answer = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead);
            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
            Assert.Equal("text/event-stream", answer.Content.Headers.ContentType?.MediaType);
            return new Watch(answer, await answer.Content.ReadAsStreamAsync());
        }

        /// <summary>The next value event, past any keep-alive.</summary>
        public async Task<string> NextValueAsync()
        {
            while (true)
            {
                Assert.True(await _items.MoveNextAsync(), "the watch stream ended");
                if (_items.Current.EventType == EventStream.KeepAliveEvent) continue;
                Assert.Equal(EventStream.ValueEvent, _items.Current.EventType);
                return _items.Current.Data;
            }
        }

        /// <summary>
        /// Cancels first so that the reading stops, then closes the enumerator and the answer. A
        /// test may close a watch early and have `await using` close it again; _stop is not
        /// disposed here, so the second cancel is harmless.
        /// </summary>
        public async ValueTask DisposeAsync()
        {
            await _stop.CancelAsync();
            try { await _items.DisposeAsync(); }
            catch (OperationCanceledException) { }
            _answer.Dispose();
        }
    }
}
