/// <summary>Turns an option index into a whole number from a list and passes it on.</summary>
public sealed class OptionsMapperInt : OptionsMapper<int>;
