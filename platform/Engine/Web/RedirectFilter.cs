using System.Net;

namespace Engine.Web;

/// <summary>
/// An HTTP message handler that follows redirects itself, to http and https addresses only and at most a given number
/// of times: the framework's own following would also go to other protocols (an ftp:// address got an HTTP request on
/// port 21). A redirect elsewhere, or one too many, fails the request with an <see cref="HttpRequestException"/>.
/// Use it over a handler whose own redirect following is off.
/// </summary>
public sealed class RedirectFilter : DelegatingHandler
{
    readonly int _maxRedirects;

    /// <summary>Wraps the handler that sends the requests.</summary>
    public RedirectFilter(HttpMessageHandler inner, int maxRedirects = 10) : base(inner) => _maxRedirects = maxRedirects;

    /// <inheritdoc/>
    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var response = await base.SendAsync(request, cancellationToken).ConfigureAwait(false);
        for (int redirects = 0; Next(request, response, redirects) is { } next; redirects++)
        {
            request = next;
            response = await base.SendAsync(request, cancellationToken).ConfigureAwait(false);
        }
        return response;
    }

    /// <inheritdoc/>
    protected override HttpResponseMessage Send(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var response = base.Send(request, cancellationToken);
        for (int redirects = 0; Next(request, response, redirects) is { } next; redirects++)
        {
            request = next;
            response = base.Send(request, cancellationToken);
        }
        return response;
    }

    /// <summary>The request a redirect answer leads to (the answer is then disposed), or null for a final answer.</summary>
    HttpRequestMessage? Next(HttpRequestMessage request, HttpResponseMessage response, int redirects)
    {
        var code = response.StatusCode;
        bool redirect = code is HttpStatusCode.MultipleChoices or HttpStatusCode.MovedPermanently or HttpStatusCode.Found
            or HttpStatusCode.SeeOther or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;
        if (!redirect || response.Headers.Location is not { } location)
            return null;
        response.Dispose();
        if (redirects == _maxRedirects)
            throw new HttpRequestException($"Too many redirects (more than {_maxRedirects})");
        Uri target;
        try
        {
            target = location.IsAbsoluteUri ? location : new Uri(request.RequestUri!, location);
        }
        catch (UriFormatException e)
        {
            throw new HttpRequestException("Refused a redirect to an address that does not parse", e);
        }
        if (target.Scheme != Uri.UriSchemeHttp && target.Scheme != Uri.UriSchemeHttps)
            throw new HttpRequestException($"Refused a redirect to an unsupported protocol: \"{target.Scheme}\"");
        // As browsers do: a "see other", or a moved POST, is fetched with GET and without the body.
        bool asGet = code == HttpStatusCode.SeeOther
            || (request.Method == HttpMethod.Post && code is HttpStatusCode.MovedPermanently or HttpStatusCode.Found or HttpStatusCode.MultipleChoices);
        var next = new HttpRequestMessage(asGet ? HttpMethod.Get : request.Method, target)
        {
            Version = request.Version,
            VersionPolicy = request.VersionPolicy,
            Content = asGet ? null : request.Content,
        };
        foreach (var header in request.Headers)
        {
            if (header.Key != "Authorization" && header.Key != "Cookie")
                next.Headers.TryAddWithoutValidation(header.Key, header.Value);
        }
        return next;
    }
}
