namespace Zarn.Net;

/// The addresses of one game service (the nodes given with --server), and the one the clients use now. Every
/// client of the service shares one instance: when a node stops answering, whoever notices first moves everybody
/// on to the next address, so the account clients and the room channel stay on the same node.
public sealed class ServerNodes
{
    private readonly Uri[] _addresses;
    private int _current;

    /// <param name="addresses">The service's addresses, the preferred first.</param>
    public ServerNodes(IEnumerable<Uri> addresses)
    {
        ArgumentNullException.ThrowIfNull(addresses);
        _addresses = addresses.Select(HttpIdentityService.WithSlash).ToArray();
        if (_addresses.Length == 0)
        {
            throw new ArgumentException("A service needs at least one address.", nameof(addresses));
        }
    }

    public ServerNodes(Uri address)
        : this([address])
    {
    }

    public int Count => _addresses.Length;

    /// The address at a place in the list, with a closing slash so paths can be added to it.
    public Uri this[int index] => _addresses[index];

    public IReadOnlyList<Uri> All => _addresses;

    /// Where the address in use stands in the list.
    public int Index => Volatile.Read(ref _current);

    /// The address in use.
    public Uri Current => _addresses[Index];

    /// Raised (on whichever thread noticed) when the address in use changes.
    public event Action<Uri>? Moved;

    /// The address at <paramref name="failed"/> did not answer: the next one is used from now on, unless somebody
    /// else has already moved away from it. Returns the index in use afterwards.
    public int MoveOn(int failed)
    {
        var next = (failed + 1) % _addresses.Length;
        if (next != failed && Interlocked.CompareExchange(ref _current, next, failed) == failed)
        {
            Moved?.Invoke(_addresses[next]);
            return next;
        }

        return Index;
    }

    /// The address at <paramref name="index"/> answered: it is the one in use from now on.
    public void Use(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, _addresses.Length);
        if (Interlocked.Exchange(ref _current, index) != index)
        {
            Moved?.Invoke(_addresses[index]);
        }
    }

    /// Which node an absolute address of this service belongs to, and the rest of it after that node's address;
    /// null for an address elsewhere.
    public (int Index, string Path)? Locate(Uri address)
    {
        ArgumentNullException.ThrowIfNull(address);
        var text = address.AbsoluteUri;
        for (var i = 0; i < _addresses.Length; i++)
        {
            var node = _addresses[i].AbsoluteUri;
            if (text.StartsWith(node, StringComparison.OrdinalIgnoreCase))
            {
                return (i, text[node.Length..]);
            }

            if (text.Equals(node.TrimEnd('/'), StringComparison.OrdinalIgnoreCase))
            {
                return (i, "");
            }
        }

        return null;
    }
}
