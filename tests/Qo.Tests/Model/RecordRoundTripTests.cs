using System.Collections;
using System.Reflection;
using Qo.Model;

namespace Qo.Tests.Model;

public class RecordRoundTripTests
{
    public static TheoryData<Type> Records => [.. RecordKeysTests.Keys.Select(row => (Type)row[0])];

    // Every field gets a distinct value that is not its default (times beyond 2^53, so a detour through a
    // double would show); after writing and reading back, the text must be the same, so no field was
    // dropped on either side.
    [Theory]
    [MemberData(nameof(Records))]
    public void Filled_record_survives_write_and_read(Type type)
    {
        // Value records only travel inside other records, so they go through a list.
        var carrier = type.IsValueType ? typeof(List<>).MakeGenericType(type) : type;
        var filled = Filler.Fill(carrier);
        var json = QoJson.Serialize(filled);

        var read = typeof(QoJson).GetMethod(nameof(QoJson.Deserialize))!.MakeGenericMethod(carrier).Invoke(null, [json]);

        Assert.NotNull(read);
        Assert.Equal(json, QoJson.Serialize(read));
        Filler.AssertNoDefaults(read, type.Name);
        Assert.DoesNotContain("null", json);
    }

    // A subclass record held by its base type (how the data table and the evaluation pages hold them)
    // still writes its own fields.
    [Fact]
    public void Record_held_as_its_base_writes_the_subclass_fields()
    {
        ScenarioData record = new ScenarioData_IV { user_email = "a@b.c" };
        PatientData patient = new PatientData_Triage();

        Assert.Contains("\"user_email\":\"a@b.c\"", QoJson.Serialize(record));
        Assert.Contains("\"check_level\":-1", QoJson.Serialize(patient));
    }

    private static class Filler
    {
        private static int s_Next;

        public static object Fill(Type type)
        {
            var n = Interlocked.Increment(ref s_Next);
            if (type == typeof(int)) return n;
            if (type == typeof(long)) return 9_007_199_254_740_993L + n;
            if (type == typeof(float)) return n + 0.25f;
            if (type == typeof(bool)) return true;
            if (type == typeof(string)) return "값" + n;
            if (type.IsArray)
            {
                var array = Array.CreateInstance(type.GetElementType()!, 2);
                for (var i = 0; i < 2; i++) array.SetValue(Fill(type.GetElementType()!), i);
                return array;
            }
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            {
                var list = (IList)Activator.CreateInstance(type)!;
                list.Add(Fill(type.GetGenericArguments()[0]));
                return list;
            }
            var record = Activator.CreateInstance(type)!;
            foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                f.SetValue(record, Fill(f.FieldType));
            }
            return record;
        }

        public static void AssertNoDefaults(object? value, string path)
        {
            Assert.NotNull(value);
            var type = value.GetType();
            if (type.IsPrimitive)
            {
                Assert.NotEqual(Activator.CreateInstance(type), value);
                return;
            }
            if (value is string) return;
            if (value is IEnumerable items)
            {
                var i = 0;
                foreach (var item in items) AssertNoDefaults(item, $"{path}[{i++}]");
                Assert.True(i > 0, $"{path} came back empty");
                return;
            }
            foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                var v = f.GetValue(value);
                Assert.True(v != null && !Equals(v, f.FieldType.IsValueType ? Activator.CreateInstance(f.FieldType) : null),
                    $"{path}.{f.Name} was not read back");
                AssertNoDefaults(v, $"{path}.{f.Name}");
            }
        }
    }
}
