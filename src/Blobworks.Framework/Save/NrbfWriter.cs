using System.Collections;
using System.Runtime.InteropServices;
using System.Text;

namespace Quill.Save
{
    /// <summary>
    /// Writes one object graph in the binary remoting format, record for record as the reference
    /// binary serializer writes it: object ids handed out in the order objects are first met, each
    /// class's metadata written once and referred to afterwards, strings inline and shared by identity,
    /// arrays and nested records queued and written after the object that refers to them.
    /// Each thread keeps one writer with its buffer and tables and reuses it, so an encode allocates
    /// nothing once the buffer has grown to the largest record written.
    /// </summary>
    internal sealed class NrbfWriter
    {
        private const int RootId = 1;
        private const int HeaderId = -1;

        [ThreadStatic] private static NrbfWriter _reused;

        private readonly MemoryStream _buffer = new(512);
        private readonly BinaryWriter _out;
        // Keys for the library ids, one per library of a graph: objects that match nothing in any graph.
        private readonly List<object> _libraryKeys = new();
        private readonly Dictionary<object, int> _ids = new(ReferenceEqualityComparer.Instance);
        private readonly Queue<object> _pending = new();
        private readonly Dictionary<RecordLayout, int> _metadataIds = new();
        private readonly Dictionary<string, int> _libraryIds = new();
        private int _lastId;
        private object _previous;
        private int _previousId;

        private NrbfWriter()
        {
            _out = new BinaryWriter(_buffer, Encoding.UTF8, leaveOpen: true);
        }

        /// <summary>Writes <paramref name="root"/> and everything it refers to, ending with the message end record.</summary>
        public static void Write(Stream output, object root, SaveLayout layout) => output.Write(Encode(root, layout));

        /// <summary>
        /// The encoded bytes of <paramref name="root"/> and everything it refers to, in this thread's writer's
        /// buffer: valid until the next encode on this thread.
        /// </summary>
        public static ReadOnlySpan<byte> Encode(object root, SaveLayout layout)
        {
            ArgumentNullException.ThrowIfNull(root);
            if (!layout.Type.IsInstanceOfType(root))
                throw new ArgumentException($"{root.GetType()} is not a {layout.Type}.", nameof(root));

            var writer = _reused ??= new NrbfWriter();
            try
            {
                writer._buffer.SetLength(0);
                writer.WriteGraph(root, layout);
                writer._out.Flush();
                return writer._buffer.GetBuffer().AsSpan(0, (int)writer._buffer.Length);
            }
            finally
            {
                writer.Forget();
            }
        }

        /// <summary>Drops every reference to the graph just written, keeping the tables' room for the next one.</summary>
        private void Forget()
        {
            _ids.Clear();
            _pending.Clear();
            _metadataIds.Clear();
            _libraryIds.Clear();
            _lastId = 0;
            _previous = null;
            _previousId = 0;
        }

        private void WriteGraph(object root, SaveLayout layout)
        {
            Schedule(root);
            WriteRecordType(NrbfRecordType.SerializedStreamHeader);
            _out.Write(RootId);
            _out.Write(HeaderId);
            _out.Write(1); // major version
            _out.Write(0); // minor version

            while (_pending.TryDequeue(out var next))
                WriteObject(next, ReferenceEquals(next, root) ? layout : null);

            WriteRecordType(NrbfRecordType.MessageEnd);
        }

        /// <summary>Writes a queued object; only the root can be a list, and only its layout is known up front.</summary>
        private void WriteObject(object value, SaveLayout rootLayout)
        {
            int id = _ids[value];
            switch (value)
            {
                case RecordSlots slots:
                    WriteRecordArray(id, slots);
                    break;
                case Array primitives:
                    WritePrimitiveArray(id, primitives);
                    break;
                default:
                    if (rootLayout is ListLayout list)
                        WriteList(id, value, list);
                    else
                        WriteRecord(id, value, (RecordLayout)SaveLayout.For(value.GetType()));
                    break;
            }
        }

        private void WriteList(int id, object list, ListLayout layout)
        {
            int libraryId = LibraryId(layout.Item.LibraryName);
            var items = (IList)list;

            WriteRecordType(NrbfRecordType.SystemClassWithMembersAndTypes);
            _out.Write(id);
            _out.Write(layout.ClassName);
            _out.Write(3);
            _out.Write("_items");
            _out.Write("_size");
            _out.Write("_version");
            _out.Write((byte)NrbfBinaryType.Class);
            _out.Write((byte)NrbfBinaryType.Primitive);
            _out.Write((byte)NrbfBinaryType.Primitive);
            _out.Write(layout.Item.ClassName + "[]");
            _out.Write(libraryId);
            _out.Write((byte)NrbfPrimitiveType.Int32);
            _out.Write((byte)NrbfPrimitiveType.Int32);

            var slots = new object[layout.CapacityOf(list)];
            items.CopyTo(slots, 0);
            WriteReference(new RecordSlots(layout.Item, slots));
            _out.Write(items.Count);
            _out.Write(layout.VersionOf(list));
        }

        private void WriteRecordArray(int id, RecordSlots array)
        {
            int libraryId = LibraryId(array.Item.LibraryName);

            WriteRecordType(NrbfRecordType.BinaryArray);
            _out.Write(id);
            _out.Write((byte)0); // single-dimensional
            _out.Write(1); // rank
            _out.Write(array.Slots.Length);
            _out.Write((byte)NrbfBinaryType.Class);
            _out.Write(array.Item.ClassName);
            _out.Write(libraryId);

            int nullRun = 0;
            foreach (var slot in array.Slots)
            {
                if (slot is null)
                {
                    nullRun++;
                    continue;
                }
                WriteNulls(nullRun);
                nullRun = 0;
                WriteReference(slot);
            }
            WriteNulls(nullRun);
        }

        private void WriteRecord(int id, object record, RecordLayout layout)
        {
            if (_metadataIds.TryGetValue(layout, out int metadataId))
            {
                WriteRecordType(NrbfRecordType.ClassWithId);
                _out.Write(id);
                _out.Write(metadataId);
            }
            else
            {
                int libraryId = LibraryId(layout.LibraryName);
                _metadataIds.Add(layout, id);
                WriteClassMetadata(id, layout, libraryId);
            }

            foreach (var member in layout.Members)
            {
                if (member.Kind == SaveMemberKind.Primitive)
                {
                    member.WritePrimitive(record, _out);
                    continue;
                }
                object value = member.Field.GetValue(record);
                switch (member.Kind)
                {
                    case SaveMemberKind.String:
                        WriteString((string)value);
                        break;
                    default:
                        if (value is null)
                            WriteRecordType(NrbfRecordType.ObjectNull);
                        else
                            WriteReference(value);
                        break;
                }
            }
        }

        private void WriteClassMetadata(int id, RecordLayout layout, int libraryId)
        {
            var members = layout.Members;
            WriteRecordType(NrbfRecordType.ClassWithMembersAndTypes);
            _out.Write(id);
            _out.Write(layout.ClassName);
            _out.Write(members.Length);
            foreach (var member in members)
                _out.Write(member.Name);
            foreach (var member in members)
            {
                _out.Write((byte)(member.Kind switch
                {
                    SaveMemberKind.Primitive => NrbfBinaryType.Primitive,
                    SaveMemberKind.String => NrbfBinaryType.String,
                    _ => NrbfBinaryType.PrimitiveArray,
                }));
            }
            foreach (var member in members)
            {
                if (member.Kind != SaveMemberKind.String)
                    _out.Write((byte)member.Primitive);
            }
            _out.Write(libraryId);
        }

        private void WritePrimitiveArray(int id, Array array)
        {
            WriteRecordType(NrbfRecordType.ArraySinglePrimitive);
            _out.Write(id);
            _out.Write(array.Length);
            if (!RecordLayout.TryGetPrimitive(array.GetType().GetElementType(), out var primitive))
                throw new NotSupportedException($"{array.GetType()} cannot be saved.");
            _out.Write((byte)primitive);

            switch (array)
            {
                case bool[] a: WriteAll(a, primitive); break;
                case byte[] a: WriteAll(a, primitive); break;
                case sbyte[] a: WriteAll(a, primitive); break;
                case short[] a: WriteAll(a, primitive); break;
                case ushort[] a: WriteAll(a, primitive); break;
                case int[] a: WriteAll(a, primitive); break;
                case uint[] a: WriteAll(a, primitive); break;
                case long[] a: WriteAll(a, primitive); break;
                case ulong[] a: WriteAll(a, primitive); break;
                case float[] a: WriteAll(a, primitive); break;
                case double[] a: WriteAll(a, primitive); break;
                default: throw new NotSupportedException($"{array.GetType()} cannot be saved.");
            }
        }

        private void WriteAll<T>(T[] values, NrbfPrimitiveType primitive) where T : unmanaged
        {
            if (BitConverter.IsLittleEndian)
            {
                _out.Write(MemoryMarshal.AsBytes(values.AsSpan()));
                return;
            }
            foreach (var value in values)
                WritePrimitive(primitive, value);
        }

        private void WritePrimitive(NrbfPrimitiveType primitive, object value)
        {
            switch (primitive)
            {
                case NrbfPrimitiveType.Boolean: _out.Write((bool)value); break;
                case NrbfPrimitiveType.Byte: _out.Write((byte)value); break;
                case NrbfPrimitiveType.SByte: _out.Write((sbyte)value); break;
                case NrbfPrimitiveType.Int16: _out.Write((short)value); break;
                case NrbfPrimitiveType.UInt16: _out.Write((ushort)value); break;
                case NrbfPrimitiveType.Int32: _out.Write((int)value); break;
                case NrbfPrimitiveType.UInt32: _out.Write((uint)value); break;
                case NrbfPrimitiveType.Int64: _out.Write((long)value); break;
                case NrbfPrimitiveType.UInt64: _out.Write((ulong)value); break;
                case NrbfPrimitiveType.Single: _out.Write((float)value); break;
                case NrbfPrimitiveType.Double: _out.Write((double)value); break;
                default: throw new NotSupportedException($"Primitive type {primitive} cannot be saved.");
            }
        }

        private void WriteString(string value)
        {
            if (value is null)
            {
                WriteRecordType(NrbfRecordType.ObjectNull);
                return;
            }
            int id = Lookup(value, out bool isNew);
            if (!isNew)
            {
                WriteRecordType(NrbfRecordType.MemberReference);
                _out.Write(id);
                return;
            }
            WriteRecordType(NrbfRecordType.BinaryObjectString);
            _out.Write(id);
            _out.Write(value);
        }

        private void WriteReference(object value)
        {
            WriteRecordType(NrbfRecordType.MemberReference);
            _out.Write(Schedule(value));
        }

        private void WriteNulls(int count)
        {
            switch (count)
            {
                case 0:
                    break;
                case 1:
                    WriteRecordType(NrbfRecordType.ObjectNull);
                    break;
                case < 256:
                    WriteRecordType(NrbfRecordType.ObjectNullMultiple256);
                    _out.Write((byte)count);
                    break;
                default:
                    WriteRecordType(NrbfRecordType.ObjectNullMultiple);
                    _out.Write(count);
                    break;
            }
        }

        /// <summary>The id of the library named <paramref name="name"/>, writing its record the first time it is needed.</summary>
        private int LibraryId(string name)
        {
            if (_libraryIds.TryGetValue(name, out int id))
                return id;
            // A lookup of its own, under a key that matches no object of the graph.
            if (_libraryIds.Count == _libraryKeys.Count) _libraryKeys.Add(new object());
            id = Lookup(_libraryKeys[_libraryIds.Count], out _);
            _libraryIds.Add(name, id);
            WriteRecordType(NrbfRecordType.BinaryLibrary);
            _out.Write(id);
            _out.Write(name);
            return id;
        }

        /// <summary>The id of an object that is written later (or already was), queued on first sight.</summary>
        private int Schedule(object value)
        {
            int id = Lookup(value, out bool isNew);
            if (isNew)
                _pending.Enqueue(value);
            return id;
        }

        /// <summary>
        /// Ids as the reference serializer hands them out: every lookup takes the next number, even one
        /// that finds an object already seen, unless it repeats the lookup just before it. A file that
        /// refers back to an earlier string therefore has a gap in its ids, and ours must have it too.
        /// </summary>
        private int Lookup(object value, out bool isNew)
        {
            if (ReferenceEquals(value, _previous))
            {
                isNew = false;
                return _previousId;
            }

            int next = ++_lastId;
            isNew = !_ids.TryGetValue(value, out int id);
            if (isNew)
            {
                id = next;
                _ids.Add(value, id);
            }
            _previous = value;
            _previousId = id;
            return id;
        }

        private void WriteRecordType(NrbfRecordType type) => _out.Write((byte)type);

        /// <summary>The slots of a list's backing array, as a queued object of its own.</summary>
        private sealed class RecordSlots
        {
            public RecordSlots(RecordLayout item, object[] slots)
            {
                Item = item;
                Slots = slots;
            }

            public RecordLayout Item { get; }
            public object[] Slots { get; }
        }
    }
}
