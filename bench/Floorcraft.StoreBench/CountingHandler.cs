/*
 * Measures HTTP traffic from inside the client's handler chain, timing each request until its
 * whole body has arrived. Many requests may pass through one instance at once, so the totals use
 * Interlocked and the list is guarded by its own lock.
 */
using System.Diagnostics;

namespace Floorcraft.StoreBench;

/// <summary>Counts the bytes of every answer and keeps each request's latency.</summary>
internal sealed class CountingHandler(HttpMessageHandler inner) : DelegatingHandler(inner)
{
    private long bytes;
    private long requests;
    private readonly List<double> latencies = new(16384);

    public long Bytes => Interlocked.Read(ref bytes);

    public long Requests => Interlocked.Read(ref requests);

    public double[] Latencies()
    {
        lock (latencies)
        {
            return [.. latencies];
        }
    }

    /// <summary>
    /// The three figures are cleared in separate steps, so they agree only if no request is
    /// running.
    /// </summary>
    public void Reset()
    {
        lock (latencies)
        {
            latencies.Clear();
        }

        Interlocked.Exchange(ref requests, 0);
        Interlocked.Exchange(ref bytes, 0);
    }

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var clock = Stopwatch.StartNew();
        var response = await base.SendAsync(request, cancellationToken);
        // Buffering puts the body's transfer into the measured time and makes its length known
        // even without a length header. A request that throws before this is done is not counted.
        await response.Content.LoadIntoBufferAsync(cancellationToken);
        var ms = clock.Elapsed.TotalMilliseconds;
        Interlocked.Add(ref bytes, response.Content.Headers.ContentLength ?? 0);
        Interlocked.Increment(ref requests);
        lock (latencies)
        {
            latencies.Add(ms);
        }

        return response;
    }
}
