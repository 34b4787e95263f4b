Console.WriteLine("tallora");
