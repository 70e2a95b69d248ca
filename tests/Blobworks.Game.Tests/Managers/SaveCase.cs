/*
 * Lets save records of different types go through the same tests. SaveCase.Of captures the
 * record's type in two delegates, so Save and Load call SaveUtility with that type although the
 * value is exposed as a plain object. ReferenceSerializer gives the BinaryFormatter bytes to
 * compare with.
 */
using System.Runtime.Serialization.Formatters.Binary;
using Quill.Helpers;

namespace Blobworks.Game.Tests.Managers
{
    /// <summary>A save record value together with typed save and load calls for it.</summary>
    public sealed class SaveCase
    {
        private readonly Action<string> _save;
        private readonly Func<string, (bool Loaded, object Data)> _load;

        private SaveCase(string name, object value, Action<string> save, Func<string, (bool, object)> load)
        {
            Name = name;
            Value = value;
            _save = save;
            _load = load;
        }

        public string Name { get; }
        public object Value { get; }

        /// <summary>
        /// T is fixed here, where it is still known. In the load delegate the tuple is evaluated
        /// from left to right, so TryLoadData has filled data before it is read as the second
        /// element.
        /// </summary>
        public static SaveCase Of<T>(string name, T value) => new(
            name,
            value,
            path => SaveUtility.SaveData(path, value),
            path => (SaveUtility.TryLoadData(path, out T data), data));

        public void Save(string path) => _save(path);

        public (bool Loaded, object Data) Load(string path) => _load(path);

        /// <summary>What the reference binary serializer writes for the same object.</summary>
        public byte[] ReferenceBytes() => ReferenceSerializer.Serialize(Value);

        /// <summary>
        /// Appears in the fuzz test's failure messages to tell which record was loaded.
        /// </summary>
        public override string ToString() => Name;
    }

    public static class ReferenceSerializer
    {
        public static byte[] Serialize(object value)
        {
            using var stream = new MemoryStream();
            new BinaryFormatter().Serialize(stream, value);
            return stream.ToArray();
        }
    }
}
