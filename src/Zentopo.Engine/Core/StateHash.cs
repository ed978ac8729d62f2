using System.Buffers.Binary;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;

namespace Zentopo.Engine;

/// <summary>
/// A fingerprint of a running game's state: every loaded object's place in the hierarchy, name,
/// active flag and local transform (exact float bits), the active scene, the frame count, and the
/// stored settings. Two runs that did the same thing give the same hash; a replay that drifted
/// from its recording does not.
/// </summary>
public static class StateHash
{
    public static string Of(GameEngine engine)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var buffer = new byte[64];
        void Int(int v)
        {
            BinaryPrimitives.WriteInt32LittleEndian(buffer, v);
            hash.AppendData(buffer, 0, 4);
        }
        void Float(float v) => Int(BitConverter.SingleToInt32Bits(v));
        void Text(string s)
        {
            var bytes = Encoding.UTF8.GetBytes(s);
            Int(bytes.Length);
            hash.AppendData(bytes);
        }
        void Vector(Vector3 v)
        {
            Float(v.X);
            Float(v.Y);
            Float(v.Z);
        }
        void Walk(Transform t, int depth)
        {
            Int(depth);
            Text(t.gameObject.name);
            Int(t.gameObject.activeSelf ? 1 : 0);
            Vector(t.localPosition);
            var q = t.localRotation;
            Float(q.X);
            Float(q.Y);
            Float(q.Z);
            Float(q.W);
            Vector(t.localScale);
            for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i), depth + 1);
        }

        Int(engine.Time.frameCount);
        Text(engine.SceneManager.GetActiveScene().name);
        foreach (var root in engine.AllRootObjects()) Walk(root.transform, 0);
        foreach (var (key, value) in StoreSnapshot.Of(engine.Services.Store).OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            Text(key);
            Text(value);
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset())[..16];
    }
}
