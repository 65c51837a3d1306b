using System.Collections;
using Kalder.Engine.Services;

namespace Kalder.Core;

public static partial class Var
{
    public partial class SaveData
    {
        /// <summary>
        /// Gives every part of the record at least what a brand-new record starts with: a nested record,
        /// list, dictionary or text that is missing or null takes the start value, a dictionary gains the
        /// keys it lacks (a balance per currency...), a list gains its start entries and loses null
        /// entries. Numbers and dates are kept as they are; parts a new record leaves absent may stay absent.
        /// The record is walked member by member against the start record, so a member added later is
        /// covered as soon as the construction or a migration step gives it a start value.
        /// </summary>
        /// <returns>What was repaired ("SaveData.currency", "SaveData.missionInfo.completedMissions[Hard]"), logged as one line.</returns>
        public List<string> Repair()
        {
            var repaired = new List<string>();
            var start = new SaveData();
            // Only missing parts take start values, and a level pack is never missing: the start record
            // needs neither the tutorial count nor the disc names.
            Migrate(start, new[] { 0 }, tutorials: 0, knownPucks: null, checkDiscs: false);
            Complete(this, start, typeof(SaveData), nameof(SaveData), repaired);
            if (repaired.Count > 0) Debug.LogWarning("Save record was incomplete; repaired " + string.Join(", ", repaired));
            return repaired;
        }

        /// <summary><paramref name="value"/> holding at least <paramref name="start"/> (the value itself where it can be fixed in place).</summary>
        private static object? Complete(object? value, object? start, Type type, string where, List<string> repaired)
        {
            if (value == null)
            {
                if (start == null) return null;
                repaired.Add(where);
                return start;
            }
            if (value is IList list)
            {
                CompleteList(list, start as IList, where, repaired);
                return list;
            }
            if (start == null || type == typeof(string) || type.IsPrimitive || type.IsEnum || type == typeof(DateTime)) return value;
            if (value is IDictionary dictionary)
            {
                CompleteDictionary(dictionary, (IDictionary)start, where, repaired);
                return dictionary;
            }
            // A nested record: a structure comes boxed, so it is fixed in the box and handed back.
            foreach (var field in SaveFileWriter.FieldsOf(type))
            {
                var member = field.GetValue(value);
                var fixedMember = Complete(member, field.GetValue(start), field.FieldType, where + "." + field.Name, repaired);
                if (!ReferenceEquals(member, fixedMember) || field.FieldType.IsValueType) field.SetValue(value, fixedMember);
            }
            return value;
        }

        private static void CompleteList(IList list, IList? start, string where, List<string> repaired)
        {
            int nulls = 0;
            for (int i = list.Count - 1; i >= 0; i--)
            {
                if (list[i] != null) continue;
                list.RemoveAt(i);
                nulls++;
            }
            if (nulls > 0) repaired.Add($"{where} ({nulls} empty entries)");
            if (start == null) return;
            foreach (var item in start)
            {
                if (list.Contains(item)) continue;
                list.Add(item);
                repaired.Add($"{where} ({item})");
            }
        }

        private static void CompleteDictionary(IDictionary dictionary, IDictionary start, string where, List<string> repaired)
        {
            var valueType = SaveFileWriter.GenericBase(dictionary.GetType(), typeof(Dictionary<,>))!.GetGenericArguments()[1];
            foreach (DictionaryEntry entry in start)
            {
                string at = $"{where}[{entry.Key}]";
                if (!dictionary.Contains(entry.Key))
                {
                    dictionary[entry.Key] = entry.Value;
                    repaired.Add(at);
                    continue;
                }
                var value = dictionary[entry.Key];
                var fixedValue = Complete(value, entry.Value, valueType, at, repaired);
                if (!ReferenceEquals(value, fixedValue) || valueType.IsValueType) dictionary[entry.Key] = fixedValue;
            }
        }
    }
}
