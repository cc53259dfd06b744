using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;

namespace Kicklane.Platform.Network;

/// <summary>
/// ICMP echo requests to IPv4 addresses over one socket kept open, with buffers and requests made once: the
/// system's ping leaves some 3 KB of garbage on the calling thread for every send. Non-blocking: a send returns at
/// once and the answers are read when a request is asked whether it is done. Null from <see cref="TryOpen"/> when
/// the system lets this process open neither an unprivileged echo socket nor a raw one.
/// </summary>
internal sealed class IcmpEcho : IDisposable
{
    private const int HeaderBytes = 8;
    private const int PayloadBytes = 32;
    private const byte EchoRequestType = 8;
    private const byte EchoReplyType = 0;

    // Requests are handed out in turn; one is reused this many sends later, long after its caller's wait has ended.
    private const int RequestsKept = 8;

    private readonly Socket _socket;
    private readonly bool _raw;
    private readonly ushort _identifier;
    private readonly byte[] _packet = new byte[HeaderBytes + PayloadBytes];
    private readonly byte[] _reply = new byte[1024];
    private readonly Request[] _requests = new Request[RequestsKept];
    // The socket is connected to the host asked for last, so a send names no address: sending and receiving with
    // one left some 56 B behind now and then.
    private string? _connectedHost;
    private ushort _sequence;

    private IcmpEcho(Socket socket, bool raw)
    {
        _socket = socket;
        _raw = raw;
        _socket.Blocking = false;
        _identifier = (ushort)Environment.ProcessId;
        for (var i = 0; i < _requests.Length; i++)
            _requests[i] = new Request(this);
    }

    public static IcmpEcho? TryOpen()
    {
        // The unprivileged kind first; the raw kind where the process may have it.
        foreach (var type in (ReadOnlySpan<SocketType>)[SocketType.Dgram, SocketType.Raw])
        {
            try
            {
                return new IcmpEcho(new Socket(AddressFamily.InterNetwork, type, ProtocolType.Icmp), type == SocketType.Raw);
            }
            catch (Exception e) when (e is SocketException or NotSupportedException or PlatformNotSupportedException)
            {
            }
        }
        return null;
    }

    /// <summary>A request to a numeric IPv4 address; null for any other address, which this sender cannot reach.</summary>
    public IEchoRequest? Start(string host)
    {
        if (host != _connectedHost)
        {
            if (!IPAddress.TryParse(host, out var address) || address.AddressFamily != AddressFamily.InterNetwork)
                return null;
            try
            {
                _socket.Connect(address, 0);
            }
            catch (SocketException)
            {
                return null;
            }
            _connectedHost = host;
        }
        // A raw socket is handed every echo on this machine; what came while nobody asked could fill its buffer,
        // and the answer to this one would then be dropped.
        ReadAnswers();
        var sequence = ++_sequence;
        var request = _requests[sequence % RequestsKept];
        request.Sequence = sequence;
        request.Answered = false;
        WritePacket(sequence);
        try
        {
            _socket.Send(_packet, SocketFlags.None);
        }
        catch (SocketException)
        {
            // Unsent: it is never answered, and the caller's wait decides.
        }
        return request;
    }

    public void Dispose() => _socket.Dispose();

    private void WritePacket(ushort sequence)
    {
        var p = _packet.AsSpan();
        p[0] = EchoRequestType;
        p[1] = 0;
        BinaryPrimitives.WriteUInt16BigEndian(p[2..], 0);
        BinaryPrimitives.WriteUInt16BigEndian(p[4..], _identifier);
        BinaryPrimitives.WriteUInt16BigEndian(p[6..], sequence);
        for (var i = HeaderBytes; i < p.Length; i++)
            p[i] = (byte)i;
        BinaryPrimitives.WriteUInt16BigEndian(p[2..], Checksum(p));
    }

    private static ushort Checksum(ReadOnlySpan<byte> data)
    {
        uint sum = 0;
        for (var i = 0; i + 1 < data.Length; i += 2)
            sum += BinaryPrimitives.ReadUInt16BigEndian(data[i..]);
        if ((data.Length & 1) == 1)
            sum += (uint)(data[^1] << 8);
        while (sum >> 16 != 0)
            sum = (sum & 0xFFFF) + (sum >> 16);
        return (ushort)~sum;
    }

    /// <summary>Reads every answer waiting on the socket and marks the requests they answer.</summary>
    private void ReadAnswers()
    {
        try
        {
            while (_socket.Available > 0)
            {
                var length = _socket.Receive(_reply, SocketFlags.None);
                var icmp = _reply.AsSpan(0, length);
                // A raw socket hands over the IP header too, and every echo reply that reaches this machine.
                if (_raw)
                {
                    if (icmp.Length < 20)
                        continue;
                    var ipHeader = (icmp[0] & 0x0F) * 4;
                    if (icmp.Length < ipHeader + HeaderBytes)
                        continue;
                    icmp = icmp[ipHeader..];
                }
                if (icmp.Length < HeaderBytes || icmp[0] != EchoReplyType)
                    continue;
                // The unprivileged socket sets its own identifier and passes on only its own answers.
                if (_raw && BinaryPrimitives.ReadUInt16BigEndian(icmp[4..]) != _identifier)
                    continue;
                var sequence = BinaryPrimitives.ReadUInt16BigEndian(icmp[6..]);
                var request = _requests[sequence % RequestsKept];
                if (request.Sequence == sequence)
                    request.Answered = true;
            }
        }
        catch (SocketException)
        {
            // Nothing more to read now; the next question reads again.
        }
    }

    private sealed class Request(IcmpEcho echo) : IEchoRequest
    {
        public ushort Sequence;
        public bool Answered;

        public bool IsDone
        {
            get
            {
                if (!Answered)
                    echo.ReadAnswers();
                return Answered;
            }
        }
    }
}
