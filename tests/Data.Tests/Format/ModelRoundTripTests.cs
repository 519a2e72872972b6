using VornData;
using static Vorn.Data.Tests.Format.Wire;

namespace Vorn.Data.Tests.Format;

/// <summary>
/// Walks every record class of the model through the codec, so a generator fault or a field-table slip
/// in any class shows up here, whoever wrote the class.
/// </summary>
public class ModelRoundTripTests
{
    public static TheoryData<string> RecordClasses()
    {
        var data = new TheoryData<string>();
        foreach (var t in ModelWalk.ConcreteRecordClasses())
            data.Add(t.AssemblyQualifiedName);
        return data;
    }

    [Fact]
    public void Registry_covers_the_whole_model()
    {
        Assert.Equal(83, VornDataSerializer.KnownTypes.Count);
        // A class that is a level of a bigger record travels, at the top, through that record's outermost
        // level: every row class through Meta, every quantity pair through its generic base.
        int meta = Codec.GetKeyImpl(typeof(Meta));
        foreach (var t in VornDataSerializer.KnownTypes.Keys)
        {
            int key = Codec.GetKeyImpl(t);
            if (typeof(Meta).IsAssignableFrom(t))
                Assert.True(key == meta, t.Name + " is not read through Meta");
            else if (t.BaseType is { IsGenericType: true } b && b.GetGenericTypeDefinition() == typeof(MetaQuantityPair<>))
                Assert.True(key == Codec.GetKeyImpl(b), t.Name + " is not read through " + b.Name);
        }
        Assert.Equal(83 - 30 - 3, VornDataSerializer.KnownTypes.Values.Distinct().Count()); // 30 row classes, 3 pairs
        foreach (var t in ModelWalk.ConcreteRecordClasses())
            Assert.True(Codec.GetKeyImpl(t) >= 0, t.Name + " is not registered");
        Assert.Equal(-1, Codec.GetKeyImpl(typeof(string)));
        Assert.Equal(52, Codec.GetKeyImpl(typeof(MetaChallengeSale)));
        Assert.Equal(55, Codec.GetKeyImpl(typeof(MetaStyleQuantityPair)));
        Assert.Equal(33, Codec.GetKeyImpl(typeof(DOMetaManager<MetaBeerBatch>)));
        Assert.Equal(73, Codec.GetKeyImpl(typeof(KeyValuePair<int, int>)));
    }

    [Theory]
    [MemberData(nameof(RecordClasses))]
    public void Every_stored_member_survives_write_and_read(string typeName)
    {
        var type = Type.GetType(typeName, throwOnError: true);
        for (int seed = 1; seed <= 3; seed++)
        {
            var original = new ModelWalk.Filler(seed * 7919 + type.Name.Length).Make(type, 0);
            var bytes = Codec.Serialize(original);
            var read = Codec.Deserialize(bytes, null, type);
            Assert.Null(ModelWalk.Difference(original, read));
            // Written again, the record gives the same bytes: nothing was lost or added on the way.
            Assert.Equal(bytes, Codec.Serialize(read));
        }
    }

    [Theory]
    [MemberData(nameof(RecordClasses))]
    public void Members_at_their_omission_value_read_back_as_constructor_defaults(string typeName)
    {
        var type = Type.GetType(typeName, throwOnError: true);
        // A member stored at two levels (a pair's Id, a scrap set's Locked) is written by one level when it
        // holds the other's omission value; the golden-byte tests cover those.
        var members = ModelWalk.Members(type).GroupBy(m => m.Info.Name).Where(g => g.Count() == 1).Select(g => g.Single()).ToList();
        var record = ModelWalk.New(type);
        foreach (var m in members.Where(m => m.IsScalar && !m.Field.Always))
            m.Set(record, m.Omission);
        foreach (var m in members.Where(m => !m.IsScalar))
            m.Set(record, null);

        var read = Codec.Deserialize(Codec.Serialize(record), null, type);
        var fresh = ModelWalk.New(type);
        foreach (var m in members)
        {
            // An always-written member keeps what was written; every other one takes the constructor's value.
            var expected = m.Field.Always ? m.Get(record) : m.Get(fresh);
            Assert.True(ModelWalk.Difference(expected, m.Get(read)) == null, m.Name + ": " + ModelWalk.Difference(expected, m.Get(read)));
        }
    }
}
