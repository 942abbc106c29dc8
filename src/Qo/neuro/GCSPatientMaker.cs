using System.Globalization;
using Qo.Model;

namespace Qo.Neuro;

// A patient made on the device when the trainer holds no scenario record.
public static class GCSPatientMaker
{
    public const string MALE_NAME = "Minjun Kim";
    public const string FEMALE_NAME = "Seoyeon Lee";
    // The table's last row is never drawn.
    public const int ROWS_DRAWN = 88;

    public static PatientData_GCS Create(int id, Random random)
    {
        bool male = random.Next(2) == 0;
        int age = random.Next(17, 99);
        int row = random.Next(ROWS_DRAWN);
        var table = QoConfig.GCS_DATA;
        // The table holds total, eye, verbal and motor, in that order.
        int total = table[row, 0], eye = table[row, 1], verbal = table[row, 2], motor = table[row, 3];
        var p = new PatientData_GCS
        {
            type = QoConfig.SCENARIO_TYPE_GCS,
            id = id,
            gender = male,
            age = age,
            nationality = "korea",
            breath_kind = 1,
            gcs = total.ToString(CultureInfo.InvariantCulture),
            response = new Response { eye_opening = eye, verbal = verbal, motor = motor },
            hair_color = age > 65 ? "0xb1aca9" : "0x130c04",
            patient_weight = random.Next(100),
            skin_tone = random.Next(100),
            hair_tone = random.Next(100),
            hair_id = random.Next(4),
            patient_name = male ? MALE_NAME : FEMALE_NAME,
            injury = [],
        };
        p.diagnosis.respiration_rate = 22;
        if (random.Next(2) == 0)
        {
            p.response.verbal = 0;
            p.gcs = (total - verbal).ToString(CultureInfo.InvariantCulture);
        }
        return p;
    }
}
