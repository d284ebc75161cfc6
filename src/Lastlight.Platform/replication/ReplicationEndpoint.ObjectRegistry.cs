/*
 * Keeps _objects, the map from view id to object, in step with the runtime, the replay buffer and
 * the other devices. Instantiate and Destroy encode a frame into the shared _enc, emit it and then
 * act locally, all within a batch that EndBatch closes. A client sends its frame to the host,
 * while a host or offline device works on the buffer itself. Materialize adds new objects to the
 * map, and OnLocalDestroyed takes destroyed ones out.
 */
using Lastlight.Platform.Runtime;
using Microsoft.Extensions.Logging;

namespace Lastlight.Platform.Replication;

// The object registry: creating and destroying replicated objects on every device, the view ids
// this device hands out, finding an object by its view id and moving one to a new view id.
public sealed partial class ReplicationEndpoint
{
    /// <summary>Creates a replicated object from a template on every device; the creation is replayed to later devices.</summary>
    public T Instantiate<T>(string templateName, byte[]? data = null, SceneObject? parent = null) where T : ReplicatedObject
    {
        if (_role == Role.Connecting) throw new InvalidOperationException("Cannot create replicated objects while still connecting.");
        var factory = _runtime.Templates.Resolve(templateName)
            ?? throw new InvalidOperationException($"No replicated template is registered as \"{templateName}\".");
        if (parent is not null && (parent.Runtime != _runtime || parent.IsDestroyed))
            throw new InvalidOperationException($"Parent {parent} is not in this device's scene.");
        var made = factory();
        if (made is not T obj) throw new InvalidOperationException($"Template \"{templateName}\" makes {made?.GetType().Name ?? "null"}, not {typeof(T).Name}.");
        // A parent that is not replicated has no view id, so the frame carries ViewId.None, while
        // on this device the object is still attached to that parent.
        var parentId = parent is ReplicatedObject rp ? rp.ViewId : ViewId.None;
        var id = AllocateViewId();

        // The field order must match what TryDecodeCreate reads.
        _enc.Clear();
        _enc.BeginFrame(FrameKind.Create);
        _enc.I32(_localIndex);
        _enc.View(id);
        _enc.View(parentId);
        _enc.Str(templateName);
        _enc.Bytes(data);
        var size = _enc.EndFrame();
        // Thrown before anything is sent, buffered or registered; the view number is used up all
        // the same, which leaves a gap.
        if (size > MaxFrameSize) throw new ArgumentException($"Creation data of \"{templateName}\" is too large ({size} bytes, at most {MaxFrameSize}).", nameof(data));

        _batchDepth++;
        try
        {
            // The body is a view into _enc, so it is emitted and copied before Materialize, whose
            // callbacks may encode frames of their own. This order also puts the creation ahead of
            // calls sent from OnReplicaCreated.
            var body = Body();
            if (_role == Role.Client) Emit(0, body);
            else
            {
                _buffer.Add(id, isCreation: true, body.ToArray(), _localIndex);
                EmitToClients(body, except: -1);
            }
            Materialize(obj, id, templateName, data, parent);
        }
        finally { EndBatch(); }
        return obj;
    }

    /// <summary>Destroys the object on every device and drops its buffered calls and creation.</summary>
    public void Destroy(ReplicatedObject obj)
    {
        if (obj is null || obj.IsDestroyed || obj.Runtime != _runtime) return;
        // An object not registered under its own id is unknown to the other devices by that id, so
        // it is removed here without a frame.
        if (!_objects.TryGetValue(obj.ViewId, out var known) || known != obj)
        {
            _runtime.Destroy(obj);
            return;
        }
        _batchDepth++;
        try
        {
            // The frame is queued before the local destroy, so it precedes whatever that destroy
            // causes to be sent.
            if (_role != Role.Connecting)
            {
                _enc.Clear();
                _enc.BeginFrame(FrameKind.Destroy);
                _enc.I32(_localIndex);
                _enc.View(obj.ViewId);
                _enc.EndFrame();
                if (_role == Role.Client) Emit(0, Body());
                else EmitToClients(Body(), except: -1);
            }
            _runtime.Destroy(obj);
        }
        finally { EndBatch(); }
    }

    /// <summary>Removes the buffered calls of one channel (its creation stays).</summary>
    public void RemoveBufferedCalls(ViewId channel)
    {
        // A client has to ask the host, which checks in HostFrame whether it may. A host or
        // offline device edits its own buffer, and nothing happens while connecting.
        if (_role == Role.Client)
        {
            _enc.Clear();
            _enc.BeginFrame(FrameKind.RemoveBuffered);
            _enc.I32(_localIndex);
            _enc.View(channel);
            _enc.EndFrame();
            _batchDepth++;
            try { Emit(0, Body()); }
            finally { EndBatch(); }
        }
        else if (_role != Role.Connecting)
        {
            _buffer.RemoveCalls(channel);
        }
    }

    /// <summary>A new view id owned by this device.</summary>
    public ViewId AllocateViewId()
    {
        // The counter is raised before use, so after Host sets it to 0 the first number is 1.
        // HostCreate refuses numbers of zero or less, another session and an id that names a
        // different owner.
        if (_role == Role.Connecting) throw new InvalidOperationException("Cannot allocate view ids while still connecting.");
        return new ViewId(_localIndex, ++_nextViewNumber, _session);
    }

    public ReplicatedObject? Find(ViewId id) => id.IsNone ? null : _objects.GetValueOrDefault(id);
    /// <summary>
    /// A snapshot, so callers may create or destroy objects while they go through it.
    /// </summary>
    public IEnumerable<ReplicatedObject> Objects => _objects.Values.ToArray();

    /// <summary>
    /// Sends nothing: the change holds on this device alone, and the others have to make it
    /// themselves.
    /// </summary>
    internal void ChangeViewId(ReplicatedObject obj, ViewId newId)
    {
        var old = obj.ViewId;
        if (old == newId) return;
        if (newId.IsNone)
        {
            _log.LogError("{Object} cannot take the unassigned view id", obj);
            return;
        }
        if (_objects.TryGetValue(newId, out var other) && other != obj)
        {
            _log.LogError("{Object} cannot take {View}: {Other} carries it", obj, newId, other);
            return;
        }
        // The old entry is removed only if it is this object's. A destroyed object takes the new
        // id but is not registered again.
        if (_objects.TryGetValue(old, out var self) && self == obj) _objects.Remove(old);
        obj.ViewId = newId;
        if (!obj.IsDestroyed) _objects[newId] = obj;
        // Buffered entries move along, so later devices are replayed them under the new id.
        if (_role != Role.Client) _buffer.Rekey(old, newId);
    }

    internal void OnLocalDestroyed(ReplicatedObject obj)
    {
        // An id that meanwhile belongs to another object keeps its entry and its buffered calls.
        if (_objects.TryGetValue(obj.ViewId, out var known) && known == obj)
        {
            _objects.Remove(obj.ViewId);
            if (_role != Role.Client) _buffer.RemoveChannel(obj.ViewId);
        }
    }
}
