using System.Net;
using System.Net.Sockets;

namespace Lanefall.Net.Tests;

/// <summary>
/// The far end of one test connection: a listener on 127.0.0.1 and the socket it accepts. Every blocking call
/// is bounded by <see cref="Timeout"/>.
/// </summary>
internal sealed class Peer : IDisposable
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(5);

    private readonly TcpListener _listener;
    private Socket? _conn;

    /// <param name="receiveBuffer">A small window makes the client's sends wait for this peer to read.</param>
    public Peer(int? receiveBuffer = null)
    {
        _listener = new TcpListener(IPAddress.Loopback, 0);
        // Set before listening so that accepted sockets take it and the window it announces.
        if (receiveBuffer is int size) _listener.Server.ReceiveBufferSize = size;
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
    }

    public int Port { get; }

    public Socket Conn => _conn ?? throw new InvalidOperationException("Nothing accepted yet.");

    public Socket Accept()
    {
        var pending = _listener.AcceptSocketAsync();
        if (!pending.Wait(Timeout)) throw new TimeoutException("No connection came to the peer.");
        _conn = pending.Result;
        _conn.ReceiveTimeout = _conn.SendTimeout = (int)Timeout.TotalMilliseconds;
        _conn.NoDelay = true;
        return _conn;
    }

    /// <summary>A connection attempt made while the test expected none.</summary>
    public bool HasPendingConnection => _listener.Pending();

    public void Write(byte[] bytes) => Conn.Send(bytes);

    public byte[] ReadExactly(int count, int piece = int.MaxValue)
    {
        var got = new byte[count];
        int at = 0;
        while (at < count)
        {
            int n = Conn.Receive(got, at, Math.Min(piece, count - at), SocketFlags.None);
            if (n == 0) throw new InvalidOperationException($"Closed after {at} of {count} bytes.");
            at += n;
        }
        return got;
    }

    public byte[] ReadFrame()
    {
        var head = ReadExactly(2);
        int len = head[0] | head[1] << 8;
        return [.. head, .. ReadExactly(len)];
    }

    /// <summary>
    /// True when the client has closed its side in order: the next read gives no bytes. A reset is a failure,
    /// as it drops whatever the client's kernel still held.
    /// </summary>
    public bool ReadsEnd()
    {
        var one = new byte[1];
        try
        {
            return Conn.Receive(one) == 0;
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.ConnectionReset)
        {
            throw new InvalidOperationException("The client reset the connection instead of closing it.", e);
        }
    }

    /// <summary>Drops the connection with a reset instead of an orderly close.</summary>
    public void Reset()
    {
        Conn.LingerState = new LingerOption(true, 0);
        Conn.Close();
    }

    public void Dispose()
    {
        _conn?.Dispose();
        _listener.Stop();
        _listener.Dispose();
    }
}
