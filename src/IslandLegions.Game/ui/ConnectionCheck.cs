using IslandLegions.Engine;

namespace tumbark.ui
{
    /// <summary>
    /// One HEAD request to the configured address, for a coroutine to wait on. It ends when the answer
    /// is in or after <see cref="TimeOut"/> seconds of unscaled time, whichever comes first; disposing it
    /// cancels the request. Connected means an answer of 200.
    /// </summary>
    public sealed class ConnectionCheck : CustomYieldInstruction, IDisposable
    {
        public const float TimeOut = 3f;

        readonly CancellationTokenSource _cancel = new();
        readonly Task<int> _request;
        readonly float _deadline;
        bool _disposed;

        public ConnectionCheck(string url)
        {
            _deadline = Time.unscaledTime + TimeOut;
            if (!LinkSettings.IsHttps(url, out var uri))
            {
                Debug.LogWarning($"Connection check: '{url}' is not an https address; reporting no connection.");
                _request = Task.FromResult(-1);
                return;
            }
            _request = Network.HeadAsync(uri.AbsoluteUri, TimeSpan.FromSeconds(TimeOut), _cancel.Token);
        }

        public bool timedOut => !_request.IsCompleted && Time.unscaledTime >= _deadline;
        public bool isDone => _disposed || _request.IsCompleted || timedOut;
        public override bool keepWaiting => !isDone;

        /// <summary>The status of the answer; −1 for a time-out, a failure or a cancelled check.</summary>
        public int statusCode => !_disposed && _request.IsCompletedSuccessfully ? _request.Result : -1;

        public bool connected => statusCode == 200;

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            try { _cancel.Cancel(); } catch (ObjectDisposedException) { }
            _cancel.Dispose();
        }
    }
}
